using System.Globalization;
using System.Numerics;
using CSF;

namespace Brindlewick.Content;

/// <summary>
/// The sprite atlas "WarUI" of the battle board and the map editor: one icon per board symbol kind, named by
/// the kind's decimal type ("1" to "12"), the state overlays "State_Frozen", "State_Seal" and "State_Bomb", the
/// element halos "effect_0" to "effect_4", and the pieces the editor's screens are made of (white panels, frames
/// and pills tinted by the screens, the grid cell, a monster's shadow and bars, element icons, small icons), which
/// are sprite assets of the bundle as well so templates can name them.
/// </summary>
public static class WarUIAtlas
{
    public const string Name = "WarUI";

    public const string Round = "Round";
    public const string Frame = "Frame";
    public const string Pill = "Pill";
    public const string Cell = "Cell";
    public const string BoardCell = "BoardCell";
    public const string Shadow = "Shadow";
    public const string Bar = "Bar";
    public const string Check = "Check";
    public const string Chevron = "Chevron";
    public const string Marker = "Marker";

    /// <summary>The element icon of element <paramref name="element"/> (0 to 4): "Elem_0" ...</summary>
    public static string ElementIcon(int element) => "Elem_" + element.ToString(CultureInfo.InvariantCulture);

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
        war.Sprite(Round, EditorSkinPainter.Round, new Vector4(EditorSkinPainter.RoundBorder), standalone: true);
        war.Sprite(Frame, EditorSkinPainter.Frame, new Vector4(EditorSkinPainter.RoundBorder), standalone: true);
        war.Sprite(Pill, EditorSkinPainter.Pill, new Vector4(EditorSkinPainter.PillBorder), standalone: true);
        war.Sprite(Cell, EditorSkinPainter.Cell, new Vector4(16), standalone: true);
        war.Sprite(BoardCell, EditorSkinPainter.BoardCell, new Vector4(12), standalone: true);
        war.Sprite(Shadow, EditorSkinPainter.Shadow, standalone: true);
        war.Sprite(Bar, EditorSkinPainter.Bar, new Vector4(EditorSkinPainter.BarBorder), standalone: true);
        war.Sprite(Check, EditorSkinPainter.Check, standalone: true);
        war.Sprite(Chevron, EditorSkinPainter.Chevron, standalone: true);
        war.Sprite(Marker, EditorSkinPainter.Marker, standalone: true);
        for (int element = 0; element < HaloPainter.ElementCount; element++)
        {
            int e = element;
            war.Sprite(ElementIcon(e), () => ItemPainter.Element(e, 64), standalone: true);
        }
        return war;
    }

    /// <summary>The names of the atlas's sprites as the content build makes them (nothing is painted).</summary>
    public static IReadOnlyList<string> SpriteNames() =>
        Author(new BundleSet(GameBundles.CurrentRevision)).Sprites.Select(s => s.Name).ToArray();
}
