using System.Runtime.CompilerServices;

/// <summary>
/// Whether this is a development build (debug builds, and builds that force the debug panel on): told to the engine
/// as soon as any of the game's code is loaded, before it runs, so that the engine and the platform layer log and
/// show developer tools exactly where the game does.
/// </summary>
internal static class DevelopmentBuild
{
#if DEVELOPMENT_BUILD
    public const bool IsDefined = true;
#else
    public const bool IsDefined = false;
#endif

#pragma warning disable CA2255 // the engine must know before the first line of the game runs, in the program and in tests alike
    [ModuleInitializer]
    internal static void Apply() => Plumo.Engine.Application.IsDevelopmentBuild = IsDefined;
#pragma warning restore CA2255
}
