/// <summary>The card data of an owned dog, copied from the shelter dog record and cached per dog.</summary>
public struct LocalShelterData
{
    /// <summary>The cache version it was copied under; a different remote version makes it stale.</summary>
    public long version;

    public string? name;
    public FaceLocation? faceLocation;
    public DogPhotos[]? photos;
    public PlumoBodyColors plumoBodyColors;
    public DateTime plumoUpdatedDate;
    public float plumoAdoptionDifficulty;
    public string? age;
    public Breeds? breeds;
    public string? gender;
    public string? published_at;
    public string? plumoAnimalType;

    public static LocalShelterData From(DogData dogData) => new()
    {
        version = RemoteConfig.LocalShelterDataVersion,
        name = dogData.name,
        faceLocation = dogData.faceLocation,
        photos = dogData.photos,
        plumoBodyColors = dogData.plumoBodyColors,
        plumoUpdatedDate = dogData.plumoUpdatedDate,
        plumoAdoptionDifficulty = dogData.plumoAdoptionDifficulty,
        age = dogData.age,
        breeds = dogData.breeds,
        gender = dogData.gender,
        published_at = dogData.published_at,
        plumoAnimalType = dogData.plumoAnimalType,
    };
}
