using System.Numerics;

namespace Brindlewick.Content;

/// <summary>
/// Paints the map editor's pieces: white nine-slice panels, frames and pills (tinted by the screens), the monster
/// grid's cell, a monster's shadow, its foot bars, small icons (check mark, drop-down arrow, selection marker),
/// and the board's textures (the board area and its arrow overlay, both white so that the scene's board colours
/// tint them).
/// </summary>
public static class EditorSkinPainter
{
    /// <summary>The unscaled corner of <see cref="Round"/> and <see cref="Frame"/>.</summary>
    public const int RoundBorder = 14;

    /// <summary>The unscaled ends of <see cref="Pill"/>.</summary>
    public const int PillBorder = 18;

    /// <summary>The unscaled ends of <see cref="Bar"/>.</summary>
    public const int BarBorder = 5;

    /// <summary>The board's cells: 7 columns by 9 rows.</summary>
    public const int BoardColumns = 7;
    public const int BoardRows = 9;

    /// <summary>Pixels of a board cell in the board textures.</summary>
    public const int BoardCellPixels = 56;

    /// <summary>A white rounded box, 48 x 48.</summary>
    public static ArtImage Round()
    {
        var image = new ArtImage(48, 48);
        image.Fill(Shape.Box(image.Center, new Vector2(23.5f), 12), Paint.Solid("#ffffff"));
        return image;
    }

    /// <summary>The white outline of <see cref="Round"/>, 1.5 pixels wide.</summary>
    public static ArtImage Frame()
    {
        var image = new ArtImage(48, 48);
        image.Stroke(Shape.Box(image.Center, new Vector2(22.5f), 11.5f), 1.5f, Paint.Solid("#ffffff"));
        return image;
    }

    /// <summary>A white capsule, 64 x 36, for buttons and tabs.</summary>
    public static ArtImage Pill()
    {
        var image = new ArtImage(64, 36);
        image.Fill(Shape.Box(image.Center, new Vector2(31.5f, 17.5f), 17.5f), Paint.Solid("#ffffff"));
        return image;
    }

    /// <summary>A grid cell: a soft white tile with a brighter rim, 96 x 96 (tinted by the cell's state).</summary>
    public static ArtImage Cell()
    {
        var image = new ArtImage(96, 96);
        Shape tile = Shape.Box(image.Center, new Vector2(45), 10);
        image.Fill(tile, Paint.Radial(image.Center, 64, (0f, Paint.Hex("#ffffff", 0.55f)), (1f, Paint.Hex("#ffffff", 0.95f))));
        image.Stroke(tile.Offset(-1.5f), 2.5f, Paint.Solid("#ffffff"));
        return image;
    }

    /// <summary>A board cell: nearly clear with a faint white edge, so the board's colour shows through, 96 x 96.</summary>
    public static ArtImage BoardCell()
    {
        var image = new ArtImage(96, 96);
        Shape tile = Shape.Box(image.Center, new Vector2(46), 8);
        image.Fill(tile, Paint.Solid("#ffffff", 0.06f));
        image.Stroke(tile, 1.5f, Paint.Solid("#ffffff", 0.35f));
        return image;
    }

    /// <summary>A monster's shadow: a dark blurred ellipse, 128 x 64.</summary>
    public static ArtImage Shadow()
    {
        var image = new ArtImage(128, 64);
        image.Fill(Shape.Ellipse(image.Center, new Vector2(54, 22)), Paint.Radial(image.Center, 58,
            (0f, Paint.Hex("#000000", 0.55f)), (0.7f, Paint.Hex("#000000", 0.35f)), (1f, Paint.Hex("#000000", 0f))), 8f);
        return image;
    }

    /// <summary>A white bar with round ends, 24 x 10 (the foot bar's back, hit points and mana, by tint).</summary>
    public static ArtImage Bar()
    {
        var image = new ArtImage(24, 10);
        image.Fill(Shape.Box(image.Center, new Vector2(11.5f, 4.5f), 4.5f), Paint.Solid("#ffffff"));
        return image;
    }

    /// <summary>A white check mark, 32 x 32.</summary>
    public static ArtImage Check()
    {
        var image = new ArtImage(32, 32);
        image.Fill(Shape.Capsule(new Vector2(7, 17), new Vector2(13, 23), 2.6f).Union(Shape.Capsule(new Vector2(13, 23), new Vector2(25, 9), 2.6f)), Paint.Solid("#ffffff"));
        return image;
    }

    /// <summary>A white downward chevron, 32 x 32.</summary>
    public static ArtImage Chevron()
    {
        var image = new ArtImage(32, 32);
        image.Fill(Shape.Capsule(new Vector2(8, 12), new Vector2(16, 20), 2.4f).Union(Shape.Capsule(new Vector2(16, 20), new Vector2(24, 12), 2.4f)), Paint.Solid("#ffffff"));
        return image;
    }

    /// <summary>The marker over the chosen palette symbol: four bright corner brackets, 112 x 112.</summary>
    public static ArtImage Marker()
    {
        var image = new ArtImage(112, 112);
        Vector2 c = image.Center;
        image.Fill(Shape.Box(c, new Vector2(50), 14).Outline(5), Paint.Solid("#ffe066", 0.35f), 4f);
        Shape ring = Shape.Box(c, new Vector2(50), 14).Outline(4);
        Shape corners = Shape.Box(c, new Vector2(56)).Subtract(Shape.Box(c, new Vector2(56, 26))).Subtract(Shape.Box(c, new Vector2(26, 56)));
        image.Fill(ring.Intersect(corners), Paint.Solid("#ffe066"));
        return image;
    }

    /// <summary>The board area: a white stone floor with soft tiles and a vignette, tinted by the scene's board colour.</summary>
    public static ArtImage Board()
    {
        var image = new ArtImage(BoardColumns * BoardCellPixels, BoardRows * BoardCellPixels);
        Vector2 c = image.Center;
        image.Fill(Shape.Box(c, image.Size / 2f), Paint.Radial(c, image.Height * 0.62f, (0f, Paint.Hex("#ffffff")), (1f, Paint.Hex("#b8b8b8"))));
        float cell = BoardCellPixels;
        for (int row = 0; row < BoardRows; row++)
        {
            for (int column = 0; column < BoardColumns; column++)
            {
                if ((row + column) % 2 == 0)
                {
                    var at = new Vector2((column + 0.5f) * cell, (row + 0.5f) * cell);
                    image.Fill(Shape.Box(at, new Vector2(cell / 2f - 2), 5), Paint.Solid("#000000", 0.07f), 2f);
                }
            }
        }
        return image;
    }

    /// <summary>The arrow overlay of the board: white chevrons pointing down the board's columns, on clear.</summary>
    public static ArtImage BoardArrows()
    {
        var image = new ArtImage(BoardColumns * BoardCellPixels, BoardRows * BoardCellPixels);
        float cell = BoardCellPixels;
        for (int column = 0; column < BoardColumns; column++)
        {
            for (int row = 0; row < BoardRows - 1; row += 2)
            {
                var at = new Vector2((column + 0.5f) * cell, (row + 1f) * cell);
                Shape chevron = Shape.Capsule(at + new Vector2(-9, -5), at + new Vector2(0, 4), 2.2f).Union(Shape.Capsule(at + new Vector2(0, 4), at + new Vector2(9, -5), 2.2f));
                image.Fill(chevron, Paint.Solid("#ffffff", 0.55f));
            }
        }
        return image;
    }
}
