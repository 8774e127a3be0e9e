using System.Globalization;
using Plumo.Engine;

/// <summary>
/// The older profile page's counting rules: its info counter is the number of items unlocked so far, which lifts
/// the fact locks at fixed counts and uncovers the photos piece by piece. Pure; the page shows what they give.
/// </summary>
public sealed partial class DogProfilePage
{
    public const string NewInfoKey = "NewInfo";

    /// <summary>The count at which each fact loses its lock: weeks, visitors, homing difficulty, breed.</summary>
    public static int[] FactCounts(int photos) => photos >= 2 ? [2, 4, 6, 8] : [1, 2, 3, 4];

    /// <summary>Covers left on each photo for the counter, carried from photo to photo (the main photo has none).</summary>
    public static int[] CoverLevels(int photos, int counter, bool unlockedMode)
    {
        var levels = new int[photos];
        var c = counter;
        for (var i = 1; i < photos; i++)
        {
            if (unlockedMode) continue;
            var full = i == 1 ? 10 : 6;
            if (c >= full)
            {
                c -= full;
                continue;
            }
            levels[i] = c <= 0 ? 6 : i == 1 ? 6 - (c + 1) / 2 : 6 - c;
            c = 0;
        }
        return levels;
    }

    public static string MeetText(string? name) => name + " would love to meet you!";

    public static string ShelterText(Shelter shelter) =>
        "You can take your dog for a walk, foster or adopt. The receptionists of " + shelter.name +
        " will be more than happy to hear from you: \n" + shelter.mail + "\n" + shelter.phone;

    /// <summary>The difficulty's words; other values leave the text as it was (none).</summary>
    public static string? AdoptionText(float difficulty) => difficulty switch
    {
        1 => "challenging",
        2 => "pretty challenging",
        3 => " very challenging",
        _ => null,
    };

    /// <summary>The mood words of a health bar; a full bar has none.</summary>
    public static string HealthCase(int health) => health switch
    {
        < 20 => "Very Sad",
        < 40 => "Sad",
        < 60 => "Neutral",
        < 80 => "Happy",
        < 100 => "Very Happy",
        _ => "",
    };

    /// <summary>The open box's kibbles against what its delivery needs; a missing open box counts none.</summary>
    public static (string Text, float Fill) DeliveryText(Box[]? boxes, int deliverBoxes)
    {
        var grains = boxes != null && deliverBoxes >= 0 && deliverBoxes < boxes.Length ? boxes[deliverBoxes].foodGrains : 0;
        var needed = BoxInfo.GetDeliveryByFoodGrains(deliverBoxes);
        return (string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (int)grains, needed), needed > 0 ? grains / needed : 0);
    }

    /// <summary>Plumos, meals and toys of every box but the open one.</summary>
    public static (float Plumos, float Meals, int Toys) Sums(Box[]? boxes)
    {
        var past = (boxes ?? []).Take(Math.Max((boxes?.Length ?? 0) - 1, 0)).ToArray();
        return (past.Sum(b => b.plumos), past.Sum(b => b.meals), past.Sum(b => b.toys));
    }
}

/// <summary>The older scheme's hint texts for the next unlock; nothing calls them.</summary>
public static class PetInfo
{
    public static string OnePhoto(int counter, string name) => counter switch
    {
        1 => "Number of weeks that " + name + " is in the shelter",
        2 => name + "'s number of visitors so far",
        3 => name + "'s Homing Difficulty.",
        4 => name + "'s breed",
        _ => AllUnlocked(name),
    };

    public static string TwoPhotos(int counter, string name) => counter switch
    {
        1 or 3 or 5 or 7 or 9 or 10 => NewPiece(name),
        2 => "Number of weeks that" + name + "is in the shelter",
        4 => name + "'s number of visitors so far",
        6 => name + "'s Homing Difficulty.",
        8 => name + "'s breed",
        _ => AllUnlocked(name),
    };

    public static string NewPiece(string name) => "New piece of picture of " + name;

    private static string AllUnlocked(string name) => "All info has been unlocked :) " + name;
}

/// <summary>One photo page of the older profile page: the photo under six covers, each hiding a sixth of it.</summary>
public sealed class PuzzleImage : Component
{
    public Plumo.Engine.UI.Image? mainImage;
    public SceneObject? mainImageContainer;
    public SceneObject?[] covers = new SceneObject?[6];
    public SceneObject?[] newTextParts = new SceneObject?[6];
    public SceneObject? toolTip;

    public Plumo.Engine.UI.Image? MainImage => mainImage;
    public SceneObject? MainImageContainer => mainImageContainer;

    /// <summary>Shows covers 1 to <paramref name="level"/> and, below a full cover, the next piece's new label.</summary>
    public void ActiveParts(int level)
    {
        toolTip?.SetActive(level > 1);
        for (var i = 0; i < 6; i++)
        {
            covers[i]?.SetActive(i < level);
            newTextParts[i]?.SetActive(level is >= 1 and <= 5 && i == level);
        }
    }

    public void HideNewTexts()
    {
        foreach (var label in newTextParts) label?.SetActive(false);
    }
}
