using System.Numerics;

/// <summary>
/// The lightmap scene's village square at night in world units (100 pixels each): a 14 x 8 plaza centred on the origin,
/// with its houses, trees, lamp post, well and crates; each piece by picture name and the centre it stands at.
/// The lamp's light is the bright pool of the baked lightmaps. The content build paints the square's pictures and
/// lightmaps to these measures and packages them as built-in resources under <see cref="ArtFolder"/>; the lightmap
/// scene places them by the same measures.
/// </summary>
public static class VillageLayout
{
    /// <summary>The built-in folder of the square's pictures and lightmaps.</summary>
    public const string ArtFolder = "Tools/Village/";

    public const float Width = 14f, Height = 8f;

    public const float PixelsPerUnit = 100f;

    /// <summary>Where the lamp's flame is.</summary>
    public static readonly Vector2 Lamp = new(0.3f, 0.9f);

    /// <summary>The lit windows: the two houses' fronts.</summary>
    public static readonly Vector2[] Windows = { new(-4.6f, 0.9f), new(-3.3f, 0.9f), new(3.3f, 1.3f), new(4.4f, 1.3f) };

    /// <summary>Every piece but the plaza: picture name and centre.</summary>
    public static readonly (string Picture, Vector2 At)[] Pieces =
    {
        ("HouseA", new(-4f, 1.9f)), ("HouseB", new(3.9f, 2.2f)),
        ("Tree", new(-6.2f, -1.2f)), ("Tree", new(6.1f, -1.5f)), ("Tree", new(0.9f, 3.1f)),
        ("Lamp", new(0.3f, -0.15f)), ("Well", new(-1.9f, -2.2f)), ("Crate", new(2.3f, -2.6f)), ("Crate", new(3.1f, -2.3f)),
    };
}
