public static partial class Utility
{
    /// <summary>A paired dog's colours as the avatar reads them (the pairing sends no left-ear colour).</summary>
    public static PlumoBodyColors ConvertPlumoMinigameColorToPlumoBodyColor(PlumoBodyColorsMiniGame? colors) => new()
    {
        nose = colors?.nose, body = colors?.body, ears = colors?.ears, chest = colors?.chest, dots = colors?.dots,
    };
}
