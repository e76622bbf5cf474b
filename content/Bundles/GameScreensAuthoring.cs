/*
 * Registers the sprite atlas, textures and UI templates of the game's own screens in a BundleSet.
 * GameBundles.Create finds the class by reflection, creates it and calls Author, which hands the
 * set painters for the images and builder methods for the templates. Each builder assembles an
 * object tree and refers to art by bundle and sprite name, so those names must match what Author
 * registers. The map builder takes its trail and level positions from GameScreensPainter, which
 * keeps dots and badges on the painted trail. Small helpers at the end give titles, buttons and
 * labels the same look on all screens.
 */
using System.Globalization;
using System.Numerics;
using CSF;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using Engine.Typography;
using Engine.UI;
using Engine.UI.Controls;

namespace Brindlewick.Content;

/// <summary>
/// The game script's screens: the lobby "UI/Lobby/LobbyUI", the world map "UI/Map/WorldMapUI", the
/// puzzle board "UI/Board/BoardUI" with its piece "UI/Board/Gem", the atlas "GameUI" and the textures
/// of the map, its far layer and the board's backdrop.
/// </summary>
/// <remarks>
/// The templates hold only engine and shell components; the script finds their parts by the names
/// used here and wires them up. Every fixed text carries a <see cref="UILangText"/> with a key of the
/// script's language table; the text set here is the English one, shown until the script looks it up.
/// </remarks>
internal sealed class GameScreensAuthoring : IBundleAuthoring
{
    public const string LobbyPath = "UI/Lobby/LobbyUI";
    public const string MapPath = "UI/Map/WorldMapUI";
    public const string BoardPath = "UI/Board/BoardUI";
    public const string GemPath = "UI/Board/Gem";
    public const string QuitPath = "UI/QuitUI";

    /// <summary>The atlas of the game's own sprites, every one also a sprite asset of its own.</summary>
    public static readonly string GameAtlas = BundleNaming.SpriteAtlas("GameUI").Bundle;

    /// <summary>
    /// The name is computed by BundleNaming when the type initialises, so it cannot be a const.
    /// Author adds the texture under this bundle name and the screen builder passes the same field
    /// to SpriteRef, which keeps the two in step.
    /// </summary>
    public static readonly string MapTexture = BundleNaming.Texture("Map/WorldMap").Bundle;
    public static readonly string VistaTexture = BundleNaming.Texture("Map/Vista").Bundle;
    public static readonly string BoardTexture = BundleNaming.Texture("Board/BoardBg").Bundle;
    public static readonly string LobbySkyTexture = BundleNaming.Texture("Lobby/Sky").Bundle;
    public static readonly string LobbyEmblemTexture = BundleNaming.Texture("Lobby/Emblem").Bundle;

    /// <summary>Board size in cells, and the distance between cell centres in canvas units.</summary>
    public const int BoardCells = 6;
    /// <summary>
    /// Six cells of 150 make a board 900 units wide, which with its 990 unit frame still fits the
    /// 1080 unit reference width. A larger cell or more cells must be checked against that width.
    /// </summary>
    public const float CellSize = 150f;

    /// <summary>The language buttons of the lobby, in the order of the language preference "ELangType".</summary>
    public static readonly string[] LanguageNames = { "简体中文", "繁體中文", "English", "日本語", "한국어" };

    /// <summary>
    /// Gold marks titles and other emphasised text, Ink the dark text on the button sprites, and
    /// Soft the secondary captions.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.85f, 0.45f);
    private static readonly Color Ink = new(0.23f, 0.12f, 0.02f);
    private static readonly Color Soft = new(0.86f, 0.9f, 1f);

    /// <summary>
    /// Templates name their art by bundle and sprite name only, so renaming a sprite here means
    /// changing the matching SpriteRef strings in the builders below.
    /// </summary>
    public void Author(BundleSet set)
    {
        AtlasSource atlas = set.Add(GameAtlas).Atlas("GameUI");
        // LevelNode and LevelNodeLocked come from one painter with a flag. The WorldMap template
        // puts LevelNode on every level; the locked variant is registered here but not placed by a
        // template.
        atlas.Sprite("LevelNode", () => GameScreensPainter.LevelNode(false), standalone: true);
        atlas.Sprite("LevelNodeLocked", () => GameScreensPainter.LevelNode(true), standalone: true);
        atlas.Sprite("PathDot", GameScreensPainter.PathDot, standalone: true);
        atlas.Sprite("Cloud", GameScreensPainter.Cloud, standalone: true);
        // The single-value Vector4 gives all four sides the same nine-slice border. With 26 of the
        // tile's 96 pixels kept on each side, the middle 44 stretch and the rounded corners keep
        // their shape.
        atlas.Sprite("TileLight", () => GameScreensPainter.Tile(true), new Vector4(GameScreensPainter.TileBorder), standalone: true);
        atlas.Sprite("TileDark", () => GameScreensPainter.Tile(false), new Vector4(GameScreensPainter.TileBorder), standalone: true);
        // A border of 44 on a 128 pixel image leaves a 40 pixel middle to stretch to the board's
        // size.
        atlas.Sprite("BoardFrame", GameScreensPainter.BoardFrame, new Vector4(GameScreensPainter.FrameBorder), standalone: true);
        atlas.Sprite("Back", GameScreensPainter.BackArrow, standalone: true);

        set.Add(MapTexture).TexturePng("WorldMap", () => ArtMemo.Png("WorldMap", GameScreensPainter.WorldMap));
        // Vista has optional parameters, so it does not convert to a parameterless delegate by
        // name alone; the inner lambda calls it with its default size. BoardBackground needs the
        // same, while WorldMap takes no parameters and is passed directly.
        set.Add(VistaTexture).TexturePng("Vista", () => ArtMemo.Png("Vista", () => GameScreensPainter.Vista()));
        set.Add(BoardTexture).TexturePng("BoardBg", () => ArtMemo.Png("BoardBg", () => GameScreensPainter.BoardBackground()));
        // The texture is named "Sky", and that is the name Lobby asks for. The ArtMemo key
        // "LobbySky" is a separate string, so changing one does not change the other.
        set.Add(LobbySkyTexture).TexturePng("Sky", () => ArtMemo.Png("LobbySky", LobbyPainter.Sky));
        set.Add(LobbyEmblemTexture).TexturePng("Emblem", () => ArtMemo.Png("LobbyEmblem", LobbyPainter.Emblem));

        set.AddTemplate(LobbyPath).Template("LobbyUI", Lobby);
        set.AddTemplate(MapPath).Template("WorldMapUI", WorldMap);
        set.AddTemplate(BoardPath).Template("BoardUI", Board);
        set.AddTemplate(QuitPath).Template("QuitUI", Quit);
        // The piece is 136 units wide, smaller than the 144 unit tile and the 150 unit cell, so
        // neighbouring pieces do not touch. No sprite is set on its Image here, which is why the
        // bundle argument goes unused.
        set.AddTemplate(GemPath).Template("Gem", _ => Build.UI("Gem").Rect(Center, Center, Vector2.Zero, new Vector2(136, 136))
            .With<Image>(i => i.PreserveAspect = true)
            .With<DragDirEventTrigger>(t => t.DragMinDis = 24f));
    }

    private static SceneObject Lobby(BundleSource bundle)
    {
        ObjectBuilder root = Build.UI("LobbyUI").Stretch();
        // The sky covers the whole screen in its own proportions; the emblem floats midway between the subtitle
        // (its bottom 360 below the top) and the menu (its top 1120 above the bottom), whatever the screen's height.
        root.Child(Build.UI("Bg").Stretch().With<Image>(i =>
        {
            i.Sprite = bundle.SpriteRef(LobbySkyTexture, "Sky");
            i.RaycastTarget = false;
        }).With<AspectRatioFitter>(f =>
        {
            // EnvelopeParent enlarges the image until it covers the parent on both axes, letting
            // it run past the edges on one of them. The ratio must be that of the painted sky or
            // the picture is distorted; the cast makes the division a floating-point one.
            f.AspectMode = AspectMode.EnvelopeParent;
            f.AspectRatio = (float)LobbyPainter.SkyWidth / LobbyPainter.SkyHeight;
        }));
        // The offset of 380 follows from the gap described above: for a screen of height H its
        // middle lies at ((H - 360) + 1120) / 2 = H / 2 + 380. Moving or resizing the subtitle or
        // the menu means working this number out again.
        root.Child(Build.UI("Emblem").Rect(Center, Center, new Vector2(0, 380), new Vector2(LobbyPainter.EmblemUnits, LobbyPainter.EmblemUnits)).With<Image>(i =>
        {
            i.Sprite = bundle.SpriteRef(LobbyEmblemTexture, "Emblem");
            i.RaycastTarget = false;
        }));
        // The anchors span the full width, so the size's x is added to the parent's width rather
        // than being a width itself: 0 here fills the row, and -80 on the menu's rows leaves 40
        // units free on each side.
        root.Child(LangLabel("Title", "Game_Title", "Marrowfen", 124, Gold, FontStyle.Bold)
            .Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -200), new Vector2(0, 180)));
        root.Child(Build.Panel("SubtitleBack", Color.White, bundle.SpriteRef(SampleArt.CommonAtlas, "InputBox"), raycastTarget: false).Rect(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -318), new Vector2(700, 84))
            .Child(LangLabel("Subtitle", "Lobby_Subtitle", "Gems of the misty marsh", 44, new Color(1f, 0.93f, 0.98f)).Stretch()));

        // Anchored to the bottom edge with its centre at 720 and a height of 800, the menu reaches
        // from 320 to 1120 above the bottom, clear of the language label and buttons below it.
        ObjectBuilder menu = Build.Panel("Menu", Color.White, bundle.SpriteRef(SampleArt.CommonAtlas, "Panel")).Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 720), new Vector2(880, 800));
        menu.Child(FitLabel("Player", 44, Soft).Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -90), new Vector2(-80, 70)));
        menu.Child(FitLabel("Best", 44, Gold).Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -160), new Vector2(-80, 70)));
        menu.Child(TextButton(bundle, "BtnPlay", "Lobby_Start", "Play", 66, new Vector2(0, -320), new Vector2(620, 160)));
        menu.Child(TextButton(bundle, "BtnRank", "Lobby_Rank", "Leaderboard", 52, new Vector2(0, -500), new Vector2(560, 136)));
        menu.Child(TextButton(bundle, "BtnLogin", "Lobby_Login", "Sign in", 48, new Vector2(0, -666), new Vector2(560, 124)));
        root.Child(menu);

        root.Child(LangLabel("LanguageLabel", "Lobby_Language", "Language", 40, Soft)
            .Rect(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 236), new Vector2(0, 60)));
        ObjectBuilder bar = Build.UI("LangBar").Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(1040, 110));
        for (int i = 0; i < LanguageNames.Length; i++)
        {
            // Spreads the buttons evenly about the bar's centre. With five languages the factors
            // are -2 to 2, giving x = -412, -206, 0, 206 and 412; buttons 196 wide leave gaps of
            // 10 and take 1020 of the bar's 1040 units. A sixth language would overflow the bar.
            float x = (i - (LanguageNames.Length - 1) / 2f) * 206f;
            // The number in the name is the index into LanguageNames, so reordering that array
            // changes which language a button stands for. The captions have no language key and
            // stay in their own language whatever is selected.
            bar.Child(Build.SlicedButton("Lang_" + i.ToString(CultureInfo.InvariantCulture), bundle.SpriteRef(SampleArt.CommonAtlas, "Button"), LanguageNames[i], 34, Ink)
                .Rect(Center, Center, new Vector2(x, 0), new Vector2(196, 100)));
        }
        root.Child(bar);
        return root;
    }

    /// <summary>
    /// Builds three layers in one viewport: the far vista, the map with its dots and level badges,
    /// and the near clouds. MapScrollRect receives all three, and the top bar and level panel stay
    /// outside it so that they do not move with the map.
    /// </summary>
    private static SceneObject WorldMap(BundleSource bundle)
    {
        Vector2 mapSize = GameScreensPainter.MapSize;
        ObjectBuilder root = Build.UI("WorldMapUI").Stretch();

        ObjectBuilder viewport = Build.UI("Viewport").Stretch().With<RectMask2D>();
        // Scaled by 4.1, the 960 x 650 pixel vista becomes 3936 x 2665 units, much wider than the
        // 1080 unit map, so that wide windows are filled too.
        var vista = Build.UI("Vista").Rect(Center, Center, new Vector2(230, 300), new Vector2(GameScreensPainter.VistaWidth * 4.1f, GameScreensPainter.VistaHeight * 4.1f))
            .With<Image>(i =>
            {
                i.Sprite = bundle.SpriteRef(VistaTexture, "Vista");
                i.RaycastTarget = false;
            });
        viewport.Child(vista);

        // The pivot and both anchors sit at the bottom centre, so the map starts with its lower
        // edge on the viewport's. Dots and badges use the same anchor, because LevelPosition and
        // TrailPoint measure x from the centre line and y up from the bottom.
        ObjectBuilder content = Build.UI("Content").Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, mapSize, new Vector2(0.5f, 0))
            .With<Image>(i => i.Sprite = bundle.SpriteRef(MapTexture, "WorldMap"));
        // A small marker at the middle of the map, 1800 units up for a height of 3600. Its name
        // comes from MapScrollRect, so it must not be replaced with a free choice of text.
        content.Child(Build.UI(MapScrollRect.AnchorsPointName).Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, mapSize.Y / 2), new Vector2(8, 8)));
        ObjectBuilder dots = Build.UI("Dots").Stretch();
        // Stops one short of the level count because dots fill the gaps between levels: ten levels
        // have nine gaps, hence 27 dots.
        for (int level = 0; level < GameScreensPainter.LevelCount - 1; level++)
        {
            for (int k = 1; k <= 3; k++)
            {
                // k / 4 gives 0.25, 0.5 and 0.75 of the way to the next level. The whole numbers
                // are left out because a level badge stands there.
                Vector2 at = GameScreensPainter.TrailPoint(level + k / 4f);
                dots.Child(Build.UI("Dot").Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), at, new Vector2(34, 34))
                    .With<Image>(i =>
                    {
                        i.Sprite = bundle.SpriteRef(GameAtlas, "PathDot");
                        i.RaycastTarget = false;
                    }));
            }
        }
        content.Child(dots);
        // Added after the dots, so the badges are drawn over them.
        ObjectBuilder levels = Build.UI("Levels").Stretch();
        for (int level = 0; level < GameScreensPainter.LevelCount; level++)
        {
            // Object names and visible numbers count from 1 while LevelPosition counts from 0:
            // index 0 becomes "Level_1" and index 9 "Level_10".
            string number = (level + 1).ToString(CultureInfo.InvariantCulture);
            levels.Child(Build.UI("Level_" + number).Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), GameScreensPainter.LevelPosition(level), new Vector2(170, 170))
                .With<Image>(i => i.Sprite = bundle.SpriteRef(GameAtlas, "LevelNode"))
                .Child(Build.UI("Icon").Rect(Center, Center, new Vector2(0, 6), new Vector2(92, 92)).With<Image>(i =>
                {
                    i.RaycastTarget = false;
                    i.PreserveAspect = true;
                    // The icon has no sprite yet and zero alpha keeps it from showing. Code that
                    // gives it a sprite must also raise the alpha.
                    i.Color = new Color(1, 1, 1, 0);
                }))
                .Child(Build.Panel("NumBack", Color.White, bundle.SpriteRef(SampleArt.CommonAtlas, "InputBox"), raycastTarget: false).Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -14), new Vector2(92, 58))
                    .Child(Label("Num", number, 42, Color.White, FontStyle.Bold).Stretch())));
        }
        content.Child(levels);
        viewport.Child(content);

        // Only a small carrier for the clouds: they are placed relative to its centre and reach
        // far beyond its 10 x 10 size, so moving this one object moves the whole layer.
        ObjectBuilder closeShot = Build.UI("CloseShot").Rect(Center, Center, new Vector2(124, 0), new Vector2(10, 10));
        var clouds = new (float X, float Y, float Scale)[]
        {
            (-650, -700, 1.1f), (360, -150, 0.9f), (-620, 700, 1.0f), (380, 1350, 1.2f), (-660, 2100, 0.9f),
            (340, 2800, 1.0f), (-620, 3500, 1.1f), (370, 4200, 0.9f), (-640, 4900, 1.0f),
        };
        for (int i = 0; i < clouds.Length; i++)
        {
            var (x, y, scale) = clouds[i];
            // The scale changes the cloud's size, not its position: 1.1 gives 616 x 308 units.
            closeShot.Child(Build.UI("Cloud_" + i.ToString(CultureInfo.InvariantCulture)).Rect(Center, Center, new Vector2(x, y), new Vector2(560, 280) * scale)
                .With<Image>(im =>
                {
                    im.Sprite = bundle.SpriteRef(GameAtlas, "Cloud");
                    im.RaycastTarget = false;
                    im.Color = new Color(1, 1, 1, 0.88f);
                }));
        }
        // The last child of the viewport, so the clouds lie in front of the map and its badges.
        // They are not raycast targets and let the pointer through to the levels.
        viewport.Child(closeShot);

        ObjectBuilder scroll = Build.Panel("Scroll", new Color(0.06f, 0.12f, 0.3f, 1f)).Stretch()
            .Child(viewport);
        // Configured only now because it needs the RectTransforms of objects built above.
        scroll.With<MapScrollRect>(m =>
        {
            m.Content = content.Object.RectTransform;
            m.Viewport = viewport.Object.RectTransform;
            m.MovementType = MovementType.Elastic;
            m.Inertia = true;
            m.ScrollSensitivity = 0f;
            m.Vista = vista.Object.RectTransform;
            m.CloseShot = closeShot.Object.RectTransform;
            // Between these limits the map's width runs from 1080 to 1944 units.
            m.MinScale = 1f;
            m.MaxScale = 1.8f;
            // Moves and zooms never show the sea beyond the map's edges.
            m.KeepInBounds = true;
        });
        root.Child(scroll);

        // Anchored to all four corners; the two offsets below then inset it. On a 1080 x 1920
        // screen this leaves 860 x 860 units.
        ObjectBuilder area = Build.UI("VisualArea").Rect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Above the level panel, below the top bar.
        area.Object.RectTransform.OffsetMin = new Vector2(110, 760);
        area.Object.RectTransform.OffsetMax = new Vector2(-110, -300);
        root.Child(area);
        // The area is a child of the root, not of the scroll view, so it keeps its place on the
        // screen while the map moves. It is built after the scroll view, hence the separate
        // assignment.
        scroll.Object.GetComponent<MapScrollRect>().visualArea = area.Object.RectTransform;

        root.Child(TopBar(bundle, "Map_Title", "World map"));

        // Starts hidden, with empty name and goal texts to be filled in before it is shown. Its
        // top edge is 490 above the bottom, below the visual area's lower edge at 760.
        ObjectBuilder panel = Build.Panel("LevelPanel", Color.White, bundle.SpriteRef(SampleArt.CommonAtlas, "Panel")).Active(false)
            .Rect(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 280), new Vector2(920, 420));
        panel.Child(Label("Name", "", 64, Gold, FontStyle.Bold).Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -80), new Vector2(-60, 90)));
        panel.Child(Label("Goal", "", 40, Soft).Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -170), new Vector2(-80, 70)));
        panel.Child(TextButton(bundle, "BtnClose", "Map_Close", "Close", 46, new Vector2(-210, 90), new Vector2(360, 124), bottom: true));
        panel.Child(TextButton(bundle, "BtnPlay", "Map_Play", "Play", 54, new Vector2(210, 90), new Vector2(360, 124), bottom: true));
        root.Child(panel);
        return root;
    }

    private static SceneObject Board(BundleSource bundle)
    {
        ObjectBuilder root = Build.UI("BoardUI").Stretch();
        // The backdrop covers the screen in its own proportions.
        root.Child(Build.UI("Bg").Stretch().With<Image>(i =>
        {
            i.Sprite = bundle.SpriteRef(BoardTexture, "BoardBg");
            i.RaycastTarget = false;
        }).With<AspectRatioFitter>(f =>
        {
            f.AspectMode = AspectMode.EnvelopeParent;
            // Equals the default 360 x 640 size of GameScreensPainter.BoardBackground; if that
            // proportion changes, this must follow or the backdrop is stretched.
            f.AspectRatio = 360f / 640f;
        }));
        float inner = GameScreensAuthoring.BoardCells * CellSize;
        // The frame is 45 units larger than the cells on each side, about its nine-slice border of
        // 44, so tiles do not cover the rim. Sitting 120 below the centre leaves room for the
        // score boxes: on a 1920 high screen its top is 585 below the screen's top, and the goal
        // line ends at 515.
        ObjectBuilder board = Build.Panel("Board", Color.White, bundle.SpriteRef(GameAtlas, "BoardFrame")).Rect(Center, Center, new Vector2(0, -120), new Vector2(inner + 90, inner + 90));
        ObjectBuilder cells = Build.UI("Cells").Rect(Center, Center, Vector2.Zero, new Vector2(inner, inner));
        for (int r = 0; r < BoardCells; r++)
        {
            for (int c = 0; c < BoardCells; c++)
            {
                // Neighbours in a row or column differ by one in r + c, so the shades alternate;
                // cell (0, 0), at the bottom left, is light.
                bool light = (r + c) % 2 == 0;
                // Tiles are 6 units smaller than the cell, which leaves a thin gap where the
                // frame's plate shows.
                cells.Child(Build.Panel("Cell", Color.White, bundle.SpriteRef(GameAtlas, light ? "TileLight" : "TileDark"), raycastTarget: false).Rect(Center, Center, CellCenter(r, c), new Vector2(CellSize - 6, CellSize - 6)));
            }
        }
        board.Child(cells);
        // Has the same size and centre as "Cells", so positions from CellCenter hold for pieces as
        // well, and comes after it so that pieces appear over the tiles.
        board.Child(Build.UI("Pieces").Rect(Center, Center, Vector2.Zero, new Vector2(inner, inner)).With<RectMask2D>());
        root.Child(board);

        // The board's pieces are clipped to it; the HUD comes after them, so the screen's last graphics are not clipped.
        root.Child(TopBar(bundle, null, ""));

        // Boxes 440 wide at -250 and 250 leave 60 units between them, and their tops at 235 stay
        // just below the 220 high top bar.
        root.Child(ValueBox(bundle, "ScoreBox", "Board_Score", "Score", new Vector2(-250, -330)));
        root.Child(ValueBox(bundle, "MovesBox", "Board_Moves", "Moves", new Vector2(250, -330)));
        root.Child(Label("Goal", "", 42, Soft).Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -480), new Vector2(0, 70)));

        // Hidden at first and added last, so once active it covers the board and the HUD.
        ObjectBuilder result = Build.UI("ResultPanel").Stretch().Active(false);
        result.Child(Build.Panel("Dim", new Color(0.02f, 0.01f, 0.06f, 0.7f)).Stretch());
        ObjectBuilder panel = Build.Panel("Panel", Color.White, bundle.SpriteRef(SampleArt.CommonAtlas, "Panel")).Rect(Center, Center, new Vector2(0, 40), new Vector2(900, 980));
        panel.Child(Label("Title", "", 78, Gold, FontStyle.Bold).Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -110), new Vector2(-60, 120)));
        panel.Child(Label("Score", "", 60, Color.White, FontStyle.Bold).Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -240), new Vector2(-60, 90)));
        panel.Child(Label("Upload", "", 38, Soft).Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -330), new Vector2(-80, 70)));
        panel.Child(TextButton(bundle, "BtnAgain", "Result_Again", "Play again", 54, new Vector2(0, -490), new Vector2(600, 140)));
        // Shares its language key with the lobby's button, so a changed translation shows in both
        // places.
        panel.Child(TextButton(bundle, "BtnRank", "Lobby_Rank", "Leaderboard", 48, new Vector2(0, -650), new Vector2(560, 124)));
        panel.Child(TextButton(bundle, "BtnMap", "Result_Map", "World map", 48, new Vector2(0, -800), new Vector2(560, 124)));
        result.Child(panel);
        root.Child(result);
        return root;
    }

    /// <summary>The question before quitting: a dimmed screen, a panel with the question, quit and keep playing.</summary>
    private static SceneObject Quit(BundleSource bundle)
    {
        ObjectBuilder root = Build.UI("QuitUI").Stretch();
        // The dim catches the pointer, so nothing behind the question reacts.
        root.Child(Build.Panel("Dim", new Color(0.02f, 0.01f, 0.06f, 0.7f)).Stretch());
        ObjectBuilder panel = Build.Panel("Panel", Color.White, bundle.SpriteRef(SampleArt.CommonAtlas, "Panel")).Rect(Center, Center, new Vector2(0, 80), new Vector2(900, 480));
        panel.Child(LangLabel("Question", "Quit_Question", "Quit the game?", 60, Gold, FontStyle.Bold)
            .Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -140), new Vector2(-80, 120)));
        // The offsets count from the panel's bottom edge. Two buttons 380 wide at -205 and 205
        // leave a gap of 30.
        panel.Child(TextButton(bundle, "BtnStay", "Quit_No", "Keep playing", 40, new Vector2(-205, 100), new Vector2(380, 124), bottom: true));
        panel.Child(TextButton(bundle, "BtnQuit", "Quit_Yes", "Quit", 48, new Vector2(205, 100), new Vector2(380, 124), bottom: true));
        root.Child(panel);
        return root;
    }

    /// <summary>The centre of board cell (<paramref name="row"/>, <paramref name="column"/>), row 0 at the bottom, relative to the board's centre.</summary>
    public static Vector2 CellCenter(int row, int column) =>
        new((column - (BoardCells - 1) / 2f) * CellSize, (row - (BoardCells - 1) / 2f) * CellSize);

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Makes the bar with back button and title. A null titleKey gives a plain label without
    /// UILangText, so no language key governs a title the script sets itself; the board screen uses
    /// this.
    /// </summary>
    private static ObjectBuilder TopBar(BundleSource bundle, string titleKey, string title)
    {
        ObjectBuilder bar = Build.Panel("TopBar", new Color(0.04f, 0.03f, 0.14f, 0.6f)).Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -110), new Vector2(0, 220));
        // The Image comes first because its out variable is what the Button then takes as its
        // target graphic.
        bar.Child(Build.UI("BtnBack").Rect(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(128, 128))
            .With<Image>(out Image image, i => i.Sprite = bundle.SpriteRef(GameAtlas, "Back"))
            .With<Button>(b => b.TargetGraphic = image));
        ObjectBuilder label = titleKey != null
            ? LangLabel("Title", titleKey, title, 68, Gold, FontStyle.Bold)
            : Label("Title", title, 68, Gold, FontStyle.Bold);
        // Takes 180 units off each side. The back button ends at 164, so a centred title stays
        // clear of it.
        bar.Child(label.Rect(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-360, 0)));
        return bar;
    }

    private static ObjectBuilder ValueBox(BundleSource bundle, string name, string key, string text, Vector2 position) =>
        Build.Panel(name, Color.White, bundle.SpriteRef(SampleArt.CommonAtlas, "Panel")).Rect(new Vector2(0.5f, 1), new Vector2(0.5f, 1), position, new Vector2(440, 190))
            .Child(LangLabel("Label", key, text, 38, Soft).Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -50), new Vector2(-40, 56)))
            .Child(Label("Value", "0", 72, Color.White, FontStyle.Bold).Rect(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 66), new Vector2(-40, 90)));

    /// <summary>
    /// The sign of position.Y depends on bottom: negative values count down from the parent's top
    /// edge, positive ones up from its bottom edge when bottom is true.
    /// </summary>
    private static ObjectBuilder TextButton(BundleSource bundle, string name, string key, string text, int size, Vector2 position, Vector2 buttonSize, bool bottom = false)
    {
        Vector2 anchor = bottom ? new Vector2(0.5f, 0) : new Vector2(0.5f, 1);
        return Build.SlicedButton(name, bundle.SpriteRef(SampleArt.CommonAtlas, "Button")).Rect(anchor, anchor, position, buttonSize)
            .Child(LangLabel("Label", key, text, size, Ink, FontStyle.Bold).Stretch());
    }

    /// <summary>A one-line label for texts of unknown length: shrinks to fit its box.</summary>
    private static ObjectBuilder FitLabel(string name, int size, Color color) =>
        Label(name, "", size, color).Set<Text>(t =>
        {
            t.ResizeTextForBestFit = true;
            t.ResizeTextMinSize = 22;
            // The requested size is the upper limit, so short texts look like an ordinary label
            // and long ones shrink, down to 22 at the least.
            t.ResizeTextMaxSize = size;
        });

    /// <summary>
    /// The text is what shows until the key is looked up, so text and key should name the same
    /// phrase.
    /// </summary>
    private static ObjectBuilder LangLabel(string name, string key, string text, int size, Color color, FontStyle style = FontStyle.Normal) =>
        Label(name, text, size, color, style).With<UILangText>(l => l.key = key);

    private static ObjectBuilder Label(string name, string text, int size, Color color, FontStyle style = FontStyle.Normal) =>
        Build.Label(name, text, size, color, TextAnchor.MiddleCenter, style);
}
