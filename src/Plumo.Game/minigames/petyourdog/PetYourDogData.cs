using Newtonsoft.Json;

/// <summary>Pet-your-dog's remote record, read under "PetYourDogConfig".</summary>
public sealed class PetYourDogKibblesData
{
    public const string Key = "PetYourDogConfig";

    public bool gameEnabled = true;
    public int kibblesFirstTryWin = 20;
    public int kibblesSecondTryWin = 10;
    public int kibblesLose = 3;
    public bool dogInfoEnabled = true;
    public int weeksInShelterSessions = 3;
    public int bonusHealth = 5;
    public int kibblesFailedToLoad = 5;

    /// <summary>The served record; the defaults above stand in for a missing or unreadable one.</summary>
    public static PetYourDogKibblesData Read()
    {
        try
        {
            var text = RemoteConfig.GetValue(Key).Text;
            return string.IsNullOrEmpty(text) ? new() : JsonConvert.DeserializeObject<PetYourDogKibblesData>(text) ?? new();
        }
        catch (JsonException)
        {
            return new();
        }
    }
}

/// <summary>What the dogs' info panels show; sent as the pairing's criteria.</summary>
public enum PetYourDogMode { both = 0, weeksInShelter = 1, adoptionDifficult = 2, none = 3 }

public enum PetYourDogInfoType { bar = 0, textValue = 1 }

public readonly record struct PetYourDogInfo(string name, float value, PetYourDogInfoType infoType);

/// <summary>One entry of the pairing reply: a handle for the other player, their nickname and their dog.</summary>
public sealed class PetYourDogPlayerData
{
    public string? userId;
    public string? nickName;
    public DogDataMiniGame? animal;
    public int dogIndex;
}

public sealed class DogDataMiniGame
{
    public string? age, coat, description, gender;
    public int id;
    public string? name, organizationID;
    public DogPhotosMiniGame[]? photos;
    public string? size, species, status;
    public float plumoAdoptionDifficulty;
    public PlumoBodyColorsMiniGame? plumoBodyColors;
    public string? url;
    public FaceLocationMiniGame? faceLocation;
    public DateTime plumoUpdatedDate;
    public string? published_at;
    public string? plumoAnimalType;
}

public sealed class DogPhotosMiniGame
{
    public string? full, large, medium, small;
}

public sealed class PlumoBodyColorsMiniGame
{
    public string? head, nose, body, ears, chest, dots, legsEdges, eyebrows;
}

public sealed class FaceLocationMiniGame
{
    public int bottomY, leftX, rightX, topY;
    public float centerXPivot, centerYPivot, height, width;
}

/// <summary>The finish call's body: the sender and the opponents' dogs it picked wrongly, in pick order.</summary>
public sealed class OpponentsHealthData
{
    public string? senderId;
    public List<OpponentsHealthWinnersData> winners = [];
}

public readonly record struct OpponentsHealthWinnersData(string? uid, int animalId);

/// <summary>Pet-your-dog's texts.</summary>
public static class PetYourDogTexts
{
    public const string GettingPlayers = "Getting players...";
    public const string FailedToLoad = "Failed to load players";
    public const string PetYourDog = "Pet your dog";
    public const string Pet = "Pet ";
    public const string Nice = "Nice!";
    public const string Finish = "Finish!";
    public const string GoodJob = "Good job!";
    public const string WeeksInShelter = "Weeks in Shelter";
    public const string HomingDifficulty = "Homing Difficulty";
    public const string Collect = "Collect";
    public const string WrongDog = "Not your dog";
    public const string HealthFormat = "+{0}%";
}
