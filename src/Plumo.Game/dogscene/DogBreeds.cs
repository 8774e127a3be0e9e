using System.Numerics;
using Plumo.Engine;

/// <summary>Ear shapes of the dog models.</summary>
public enum DogEars
{
    /// <summary>Tall pointed ears standing up.</summary>
    Upright,

    /// <summary>Soft flaps folded forward at the tips.</summary>
    Folded,

    /// <summary>Small ears folded back.</summary>
    Rose,

    /// <summary>Long hanging ears.</summary>
    Long,
}

/// <summary>Tail shapes of the dog models.</summary>
public enum DogTail
{
    Bushy,
    Otter,
    Whip,
    Stub,
}

/// <summary>The coat colours of a dog model's parts (0..1 RGBA). A null head takes the body colour.</summary>
public sealed record DogColors(Vector4 Body, Vector4 Chest, Vector4 LeftEar, Vector4 Nose, Vector4 RightEar, Vector4 Spots,
    Vector4? Head = null);

/// <summary>
/// The build of one breed: sizes in metres of a small, big-headed toy dog, its ears, tail and coat pattern.
/// </summary>
public sealed record DogShape(
    float LegLength, float LegRadius, float BodyWidth, float BodyHeight, float BodyLength,
    float HeadRadius, Vector3 HeadScale, float SnoutLength, float SnoutWidth, float SnoutHeight,
    DogEars Ears, DogTail Tail, float ChestSize, bool DarkMuzzle, bool WhitePaws, DogColors Colors)
{
    public float BodyY => LegLength + BodyHeight * 0.1f;

    public static DogShape For(AnimalUnit.AnimalType type) => type switch
    {
        AnimalUnit.AnimalType.LAB_COLLIE => LabCollie,
        AnimalUnit.AnimalType.PIT_MIX => PitMix,
        AnimalUnit.AnimalType.COCKER => Cocker,
        _ => Shepherd,
    };

    /// <summary>Long and athletic: tall pointed ears, a long dark muzzle, a black saddle and a bushy tail.</summary>
    public static readonly DogShape Shepherd = new(
        LegLength: 0.42f, LegRadius: 0.075f, BodyWidth: 0.44f, BodyHeight: 0.46f, BodyLength: 0.92f,
        HeadRadius: 0.3f, HeadScale: new Vector3(0.95f, 1f, 1f), SnoutLength: 0.15f, SnoutWidth: 0.18f, SnoutHeight: 0.14f,
        Ears: DogEars.Upright, Tail: DogTail.Bushy, ChestSize: 0.9f, DarkMuzzle: true, WhitePaws: false,
        Colors: new DogColors(Body: Material.Rgb(214, 150, 82), Chest: Material.Rgb(240, 204, 150),
            LeftEar: Material.Rgb(70, 52, 44), Nose: Material.Rgb(34, 28, 28), RightEar: Material.Rgb(70, 52, 44),
            Spots: Material.Rgb(62, 48, 42)));

    /// <summary>Fluffy and friendly: a big white ruff and blaze, soft folded ears, an otter tail.</summary>
    public static readonly DogShape LabCollie = new(
        LegLength: 0.38f, LegRadius: 0.08f, BodyWidth: 0.5f, BodyHeight: 0.5f, BodyLength: 0.84f,
        HeadRadius: 0.31f, HeadScale: new Vector3(1.02f, 0.98f, 1f), SnoutLength: 0.15f, SnoutWidth: 0.21f, SnoutHeight: 0.15f,
        Ears: DogEars.Folded, Tail: DogTail.Otter, ChestSize: 1.15f, DarkMuzzle: false, WhitePaws: true,
        Colors: new DogColors(Body: Material.Rgb(58, 52, 56), Chest: Material.Rgb(246, 242, 236),
            LeftEar: Material.Rgb(50, 44, 48), Nose: Material.Rgb(30, 26, 28), RightEar: Material.Rgb(50, 44, 48),
            Spots: Material.Rgb(246, 242, 236)));

    /// <summary>Stocky and broad: a wide head with a short square muzzle, small rose ears, a whip tail.</summary>
    public static readonly DogShape PitMix = new(
        LegLength: 0.36f, LegRadius: 0.095f, BodyWidth: 0.58f, BodyHeight: 0.5f, BodyLength: 0.78f,
        HeadRadius: 0.33f, HeadScale: new Vector3(1.16f, 0.96f, 0.98f), SnoutLength: 0.1f, SnoutWidth: 0.29f, SnoutHeight: 0.18f,
        Ears: DogEars.Rose, Tail: DogTail.Whip, ChestSize: 1.05f, DarkMuzzle: false, WhitePaws: true,
        Colors: new DogColors(Body: Material.Rgb(128, 134, 150), Chest: Material.Rgb(244, 241, 236),
            LeftEar: Material.Rgb(108, 113, 128), Nose: Material.Rgb(60, 58, 70), RightEar: Material.Rgb(108, 113, 128),
            Spots: Material.Rgb(244, 241, 236)));

    /// <summary>Small and round: a domed head, long hanging ears, a stub tail and a patched coat.</summary>
    public static readonly DogShape Cocker = new(
        LegLength: 0.31f, LegRadius: 0.07f, BodyWidth: 0.44f, BodyHeight: 0.43f, BodyLength: 0.7f,
        HeadRadius: 0.3f, HeadScale: new Vector3(1f, 1.06f, 0.98f), SnoutLength: 0.11f, SnoutWidth: 0.2f, SnoutHeight: 0.15f,
        Ears: DogEars.Long, Tail: DogTail.Stub, ChestSize: 0.95f, DarkMuzzle: false, WhitePaws: false,
        Colors: new DogColors(Body: Material.Rgb(248, 242, 232), Chest: Material.Rgb(250, 246, 240),
            LeftEar: Material.Rgb(206, 124, 58), Nose: Material.Rgb(92, 60, 46), RightEar: Material.Rgb(206, 124, 58),
            Spots: Material.Rgb(214, 132, 64)));
}
