using System.Numerics;
using Plumo.Engine;

/// <summary>The collider marker on a tile that tells the throwing ball which tile it rests on.</summary>
public sealed class WaypointTile : Component
{
    public WaypointView? waypoint { get; set; }
    public int Index { get; set; }
}

/// <summary>A marker the throwing ball notices when it flies over a tile.</summary>
public sealed class TileAimed : Component { }

/// <summary>
/// The campaign token's face. Our materials carry no textures, so the campaign's picture gives the face its
/// average colour instead; the shared material is never changed.
/// </summary>
public sealed class DynamicObject : Component
{
    public MeshRenderer? objectRenderer { get; set; }

    public void SetMaterialTextures(Texture? albedoTexture, Texture? normalMapTexture)
    {
        objectRenderer ??= GetComponent<MeshRenderer>();
        if (objectRenderer == null || albedoTexture is not { IsDestroyed: false } albedo || albedo.Width == 0) return;
        var sum = Vector4.Zero;
        var n = 0;
        for (var y = 0; y < albedo.Height; y += Math.Max(1, albedo.Height / 16))
        {
            for (var x = 0; x < albedo.Width; x += Math.Max(1, albedo.Width / 16))
            {
                var p = albedo.GetPixel(x, y);
                if (p.W < 0.1f) continue;
                sum += p;
                n++;
            }
        }
        if (n == 0) return;
        objectRenderer.Material = objectRenderer.Material.Clone();
        objectRenderer.Material.Color = (sum / n) with { W = 1f };
    }
}

/// <summary>The three looks a road's monument and its rare tiles take.</summary>
public static class MonumentPalette
{
    public static Vector4 Main(WaypointManager.MonumentColor color) => color switch
    {
        WaypointManager.MonumentColor.golden => Material.Rgb(255, 196, 60),
        WaypointManager.MonumentColor.diamond => Material.Rgb(150, 226, 255),
        _ => Material.Rgb(232, 76, 76),
    };

    public static Vector4 Deep(WaypointManager.MonumentColor color) => color switch
    {
        WaypointManager.MonumentColor.golden => Material.Rgb(214, 142, 30),
        WaypointManager.MonumentColor.diamond => Material.Rgb(92, 170, 230),
        _ => Material.Rgb(176, 44, 52),
    };

    public static float Gloss(WaypointManager.MonumentColor color) => color == WaypointManager.MonumentColor.diamond ? 0.95f : 0.6f;

    public static bool IsKnown(WaypointManager.MonumentColor color) =>
        color is WaypointManager.MonumentColor.red or WaypointManager.MonumentColor.golden or WaypointManager.MonumentColor.diamond;
}

/// <summary>
/// The road's monument in the middle of the ring: a stage with a pedestal, and on it a giant bone, kibble pile or
/// gift in the road's colour.
/// </summary>
public sealed class Monument : Component
{
    public SceneObject? stage { get; set; }
    public SceneObject? panny { get; set; }
    public SceneObject? gift { get; set; }
    public SceneObject? kibbles { get; set; }
    public SceneObject? plumo { get; set; }

    public WaypointManager.MonumentType? Shown { get; private set; }
    public WaypointManager.MonumentColor? Color { get; private set; }

    protected override void OnCreate() => HideAll();

    public void HideAll()
    {
        foreach (var part in new[] { stage, panny, gift, kibbles, plumo }) part?.SetActive(false);
        Shown = null;
    }

    public void LoadMonumentChange(WaypointManager.MonumentType type, WaypointManager.MonumentColor color)
    {
        HideAll();
        stage?.SetActive(true);
        panny?.SetActive(true);
        var part = type switch
        {
            WaypointManager.MonumentType.gift => gift,
            WaypointManager.MonumentType.kibbles => kibbles,
            WaypointManager.MonumentType.plumo => plumo,
            _ => null,
        };
        part?.SetActive(true);
        Shown = type;
        if (!MonumentPalette.IsKnown(color)) return;
        Color = color;
        Paint(stage, MonumentPalette.Deep(color), color);
        Paint(panny, MonumentPalette.Main(color), color);
        Paint(plumo, MonumentPalette.Main(color), color);
        Paint(kibbles, MonumentPalette.Main(color), color);
        Paint(gift, MonumentPalette.Main(color), color);
    }

    internal static void Paint(SceneObject? part, Vector4 colour, WaypointManager.MonumentColor look)
    {
        if (part == null) return;
        foreach (var r in part.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Owner.Name is "Mark" or "Pip1" or "Pip2" or "Pip3" or "Pip4" or "Pip5" or "Pip6" || r.Owner.Name.StartsWith("Ribbon", StringComparison.Ordinal) || r.Owner.Name.StartsWith("Bow", StringComparison.Ordinal)) continue;
            r.Material.Color = colour;
            r.Material.Glossiness = MonumentPalette.Gloss(look);
        }
    }
}

/// <summary>The big-reward dressing of a tile (platform, bone, kibble pile, big gift) in the road's colour.</summary>
public sealed class RareTile : Component
{
    public SceneObject? rareTileMR { get; set; }
    public SceneObject? plumoPrize { get; set; }
    public SceneObject? kibblesPrize { get; set; }
    public SceneObject? bigQuestionMarkPrize { get; set; }

    public void LoadMonumentChange(WaypointManager.MonumentType type, WaypointManager.MonumentColor color)
    {
        if (!MonumentPalette.IsKnown(color)) return;
        Monument.Paint(rareTileMR, MonumentPalette.Main(color), color);
        Monument.Paint(plumoPrize, Vector4.Lerp(TileModels.Bone, MonumentPalette.Main(color), 0.35f), color);
        Monument.Paint(kibblesPrize, Vector4.Lerp(TileModels.Kibble, MonumentPalette.Deep(color), 0.25f), color);
        Monument.Paint(bigQuestionMarkPrize, MonumentPalette.Main(color), color);
    }
}
