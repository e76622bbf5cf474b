using System.Globalization;
using CSF;

namespace Brindlewick.Content;

/// <summary>
/// The sprite atlas "WarUI" of the battle board and the map editor: one icon per board symbol kind, named by
/// the kind's decimal type ("1" to "12"), the state overlays "State_Frozen", "State_Seal" and "State_Bomb", and
/// the element halos "effect_0" to "effect_4".
/// </summary>
public static class WarUIAtlas
{
    public const string Name = "WarUI";

    /// <summary>The atlas's bundle, "uiatlas/warui.atlas.bundle".</summary>
    public static readonly string Bundle = BundleNaming.SpriteAtlas(Name).Bundle;

    /// <summary>Adds the atlas's bundle to <paramref name="set"/> and returns the atlas.</summary>
    public static AtlasSource Author(BundleSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        AtlasSource war = set.Add(Bundle).Atlas(Name);
        for (int kind = 1; kind <= GemPainter.KindCount; kind++)
        {
            int k = kind;
            war.Sprite(k.ToString(CultureInfo.InvariantCulture), () => GemPainter.Symbol(k));
        }
        war.Sprite("State_Frozen", () => StatePainter.Frozen());
        war.Sprite("State_Seal", () => StatePainter.Seal());
        war.Sprite("State_Bomb", () => StatePainter.Bomb());
        for (int element = 0; element < HaloPainter.ElementCount; element++)
        {
            int e = element;
            war.Sprite("effect_" + e.ToString(CultureInfo.InvariantCulture), () => HaloPainter.Halo(e));
        }
        return war;
    }

    /// <summary>The names of the atlas's sprites as the content build makes them (nothing is painted).</summary>
    public static IReadOnlyList<string> SpriteNames() =>
        Author(new BundleSet(GameBundles.CurrentRevision)).Sprites.Select(s => s.Name).ToArray();
}
