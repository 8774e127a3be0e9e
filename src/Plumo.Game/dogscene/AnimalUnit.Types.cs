/// <summary>One dog model in a display spot: its kind and the names of its animator's states.</summary>
public sealed partial class AnimalUnit : Plumo.Engine.Component
{
    /// <summary>The dog models; the dog record's type text is turned into one of these.</summary>
    public enum AnimalType
    {
        SHEPHERD = 0,
        LAB_COLLIE = 1,
        PIT_MIX = 2,
        COCKER = 3,
    }

    /// <summary>The animator's states; each state's name is the member's name.</summary>
    public enum Animations
    {
        Idle = 0,
        Sitting = 1,
        Run = 2,
        Jumping = 3,
        Barking = 4,
        Spin = 5,
        IdleToRun = 6,
        RunToIdle = 7,
        Petting = 8,
        SitToPetting = 9,
        PettingToSit = 10,
    }
}
