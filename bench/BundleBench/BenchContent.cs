/*
 * Builds the asset mix in memory and then brings the folders on disk into line with it. Generate
 * calls GenerateSet once per set, which only collects bundle writers and the list of expected
 * loads; nothing reaches disk until Write serializes the writers, reads the payloads back for the
 * loose copies and deletes leftovers. Bundles refer to each other by name, through cached stub
 * objects that stand for the real sprites and textures. The static _set feeds the naming helpers,
 * so two calls to Generate must not overlap. Random content comes from one seeded Painter per set,
 * so adding or reordering a draw changes the content generated after it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using CSF;
using Engine.Assets;
using Engine.Bundles;
using Engine.Data;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;

namespace BundleBench;

/// <summary>
/// Generates the benchmark's bundles: 200 bundles holding 1,000 loadable assets, written into the
/// export folder of <see cref="BenchLayout"/> with the platform's manifest bundle, plus the loose copies.
/// </summary>
/// <remarks>
/// The mix: 50 background textures (one per bundle, 128 to 512 px); 25 icon sets of 12 icons (32 and
/// 64 px); 25 sprite atlas bundles, each a page (256 or 512 px) cut into 16 sprites plus 7 sprite assets
/// (the last five atlas bundles take some of theirs from another atlas bundle's page); 50 table bundles
/// of 4 text tables (CSV and JSON, five languages, 0.3 to 12 KB); 50 template bundles of 5 UI panels
/// whose images use sprites of the atlases, icons and backgrounds, so every template bundle depends on
/// two to four others. Everything comes from a fixed seed: the same program writes the same bytes, and
/// files whose bytes did not change are left alone.
/// Needs an engine host (templates are built from scene objects).
/// </remarks>
internal static class BenchContent
{
    /// <summary>
    /// Must not be less than PanelBundleCount: the first template of panel i refers to background
    /// i.
    /// </summary>
    public const int BackgroundCount = 50;
    public const int IconSetCount = 25;
    public const int IconsPerSet = 12;
    public const int AtlasCount = 25;
    /// <summary>
    /// Cells along one side of a page, so a page holds 4 * 4 = 16 tiles.
    /// </summary>
    public const int AtlasCells = 4;
    /// <summary>
    /// Has to stay between 6 and 16: panels refer to Frame5 by name, and each frame needs a cell of
    /// the page.
    /// </summary>
    public const int SpritesPerAtlas = 7;
    public const int TableBundleCount = 50;
    public const int PanelBundleCount = 50;
    public const int TemplatesPerPanel = 5;

    /// <summary>
    /// "Rules" has no case of its own in TableText and is produced by the default branch, as a new
    /// name here would be.
    /// </summary>
    private static readonly string[] TableNames = { "Items", "Texts", "Levels", "Rules" };

    /// <summary>
    /// Assets are in load order. BundleCount and BundleBytes leave out the manifest bundle, while
    /// FilesWritten counts changed files of both folders, manifest bundle included, and is 0 when a
    /// rerun changes nothing.
    /// </summary>
    public sealed record Result(IReadOnlyList<BenchAsset> Assets, int BundleCount, long BundleBytes, int FilesWritten);

    // The copy of the mix being generated (0 for the first, whose names carry no set): one copy is 1,000 assets.
    private static int _set;

    /// <summary>Generates <paramref name="sets"/> copies of the 1,000-asset mix, each in bundles of its own (set 0 keeps the plain names).</summary>
    public static Result Generate(BenchLayout layout, int sets = 1)
    {
        var bundles = new List<BundleWriter>();
        var assets = new List<BenchAsset>();
        // Shared by the sets without mixing them up, because the keys hold full bundle names and
        // those differ from set to set.
        var stubs = new Dictionary<(string, string, string), EngineObject>();
        var perSet = new List<List<BenchAsset>>();
        // The field itself is the loop variable: InSet reads it, and through it the helpers that
        // name bundles and atlases.
        for (_set = 0; _set < sets; _set++)
        {
            var setAssets = new List<BenchAsset>();
            GenerateSet(layout, bundles, setAssets, stubs);
            perSet.Add(Interleave(setAssets));
        }
        // AtlasShortName can be called from outside, and after generation it has to give the plain
        // names of the first set again.
        _set = 0;
        // Set by set: the first 1,000 loads are the first set, whatever the number of sets.
        foreach (List<BenchAsset> set in perSet)
        {
            assets.AddRange(set);
        }
        return Write(layout, bundles, assets);
    }

    /// <summary>"Bench/Bg/Bg01" for the first set, "S3/Bench/Bg/Bg01" for set 3.</summary>
    private static string InSet(string shortName) => _set == 0 ? shortName : $"S{_set}/{shortName}";

    /// <summary>
    /// Adds 200 writers and 50 + 300 + 25 + 175 + 200 + 250 = 1,000 expected loads for the current
    /// set. The names in a BenchAsset must match what the writer stores, since the loose path is
    /// worked out here but the file is written later by Write.
    /// </summary>
    private static void GenerateSet(BenchLayout layout, List<BundleWriter> bundles, List<BenchAsset> assets, Dictionary<(string, string, string), EngineObject> stubs)
    {
        // Created anew for each set, so each starts from the same random state and differs from
        // the others by its names.
        var painter = new Painter(20240611);

        for (int i = 0; i < BackgroundCount; i++)
        {
            string shortName = InSet($"Bench/Bg/Bg{i:00}");
            (string bundle, string asset) = BundleNaming.Texture(shortName);
            // Of every five backgrounds two are 128 px, two 256 px and one 512 px, which makes 20,
            // 20 and 10 of the 50.
            int size = (i % 5) switch { 0 or 1 => 128, 2 or 3 => 256, _ => 512 };
            bundles.Add(new BundleWriter(bundle).AddTexture(asset, painter.Background(size, size)));
            assets.Add(new BenchAsset(LoadCall.Texture, shortName, null, bundle, asset, layout.LoosePath(bundle, asset, ".png")));
        }

        for (int i = 0; i < IconSetCount; i++)
        {
            string shortName = InSet($"Bench/Icons/Set{i:00}");
            var writer = new BundleWriter(IconBundle(i));
            for (int j = 0; j < IconsPerSet; j++)
            {
                string icon = $"Icon{j:00}";
                // Icons 00 to 08 are 64 px, 09 to 11 are 32 px.
                writer.AddTexture(icon, painter.Icon(j < 9 ? 64 : 32));
                assets.Add(new BenchAsset(LoadCall.Icon, shortName, icon, writer.Name, icon, layout.LoosePath(writer.Name, icon, ".png")));
            }
            bundles.Add(writer);
        }

        for (int i = 0; i < AtlasCount; i++)
        {
            string shortName = AtlasShortName(i);
            (string bundle, string atlasName) = BundleNaming.SpriteAtlas(shortName);
            // Every third page (2, 5, 8, ...) is 512 px with 128 px cells; the others are 256 px
            // with 64 px cells.
            int pageSize = i % 3 == 2 ? 512 : 256;
            int cell = pageSize / AtlasCells;
            string page = atlasName + "_Page";
            var writer = new BundleWriter(bundle).AddTexture(page, painter.AtlasPage(pageSize, AtlasCells));
            var tiles = new List<SpriteDefinition>();
            for (int n = 0; n < AtlasCells * AtlasCells; n++)
            {
                // The tiles are entries inside the atlas asset and are not loads of their own; the
                // frames below are separate sprite assets cut from the same cells.
                tiles.Add(new SpriteDefinition($"Tile{n:00}", page, CellRect(n, cell, pageSize)));
            }
            writer.AddSpriteAtlas(atlasName, atlasName, tiles);
            assets.Add(new BenchAsset(LoadCall.Atlas, shortName, null, bundle, atlasName, layout.LoosePath(bundle, atlasName, ".atlas.json")));
            for (int s = 0; s < SpritesPerAtlas; s++)
            {
                string sprite = $"Frame{s}";
                var definition = new SpriteDefinition(sprite, page, CellRect(s, cell, pageSize)) { Border = new Vector4(cell / 8f) };
                // Holds for frames 4 to 6 of atlases 20 to 24, which take their pixels from
                // atlases 0 to 4. The rectangle has to be worked out again because the source page
                // may have another size: atlas 22 uses page 2, which is 512 px, so frame 5 becomes
                // (128, 256, 128, 128).
                if (i >= AtlasCount - 5 && s >= 4)
                {
                    // Shared frames: cut from an older atlas's page, so this bundle depends on that one.
                    int source = i - (AtlasCount - 5);
                    definition.TextureBundle = AtlasBundle(source);
                    definition.Texture = AtlasName(source) + "_Page";
                    definition.Rect = CellRect(s, (source % 3 == 2 ? 512 : 256) / AtlasCells, source % 3 == 2 ? 512 : 256);
                }
                writer.AddSprite(definition, atlasName);
                // A sprite is requested by the "UIAtlas/" path with the atlas suffix, whereas the
                // atlas load above passes only the short name; both lead to the same bundle.
                assets.Add(new BenchAsset(LoadCall.Sprite, "UIAtlas/" + shortName + BundleNames.AtlasSuffix, sprite, bundle, sprite,
                    layout.LoosePath(bundle, sprite, ".sprite.json")));
            }
            bundles.Add(writer);
        }

        for (int i = 0; i < TableBundleCount; i++)
        {
            string shortName = InSet($"Config/Tables/Table{i:00}");
            (string bundle, _) = BundleNaming.Asset(shortName, "");
            var writer = new BundleWriter(bundle);
            foreach (string table in TableNames)
            {
                writer.AddText(table, TableText(table, i, painter));
                assets.Add(new BenchAsset(LoadCall.Text, shortName, table, bundle, table, layout.LoosePath(bundle, table, ".txt")));
            }
            bundles.Add(writer);
        }

        for (int i = 0; i < PanelBundleCount; i++)
        {
            string shortName = InSet($"UI/Bench/Panel{i:00}");
            (string bundle, _) = BundleNaming.Template(shortName, "x");
            var writer = new BundleWriter(bundle);
            for (int k = 0; k < TemplatesPerPanel; k++)
            {
                string name = $"Panel{i:00}_{k}";
                // The panel is a tree of live scene objects needed only while AddTemplate runs.
                // Destroying it in the finally block keeps the engine from collecting 250 trees
                // per set, also when AddTemplate throws.
                SceneObject root = Panel(name, i, k, writer, stubs);
                try
                {
                    writer.AddTemplate(name, root);
                }
                finally
                {
                    EngineObject.DestroyImmediate(root);
                }
                assets.Add(new BenchAsset(LoadCall.Template, shortName, name, bundle, name, layout.LoosePath(bundle, name, ".template.json")));
            }
            bundles.Add(writer);
        }

    }

    /// <summary>
    /// The result depends on the current set: "Bench07" in set 0, "S2/Bench07" in set 2.
    /// </summary>
    public static string AtlasShortName(int i) => InSet($"Bench{i:00}");

    private static string AtlasName(int i) => BundleNaming.SpriteAtlas(AtlasShortName(i)).Asset;

    private static string AtlasBundle(int i) => BundleNaming.SpriteAtlas(AtlasShortName(i)).Bundle;

    /// <summary>
    /// Repeats the short name pattern of the icon loop in GenerateSet; if the two drift apart,
    /// templates refer to bundles that do not exist. The same holds for BackgroundBundle and the
    /// background loop.
    /// </summary>
    private static string IconBundle(int i) => BundleNaming.Asset(InSet($"Bench/Icons/Set{i:00}"), "").Bundle;

    private static string BackgroundBundle(int i) => BundleNaming.Texture(InSet($"Bench/Bg/Bg{i:00}")).Bundle;

    /// <summary>The rectangle of grid cell <paramref name="n"/> (rows from the top), in bottom-left pixel coordinates.</summary>
    private static Rect CellRect(int n, int cell, int pageSize)
    {
        // Cell 5 of a 256 px page with 64 px cells is column 1, row 1 from the top, so y is 256 -
        // 2 * 64 = 128 and the result is (64, 128, 64, 64).
        int cx = n % AtlasCells, cy = n / AtlasCells;
        return new Rect(cx * cell, pageSize - (cy + 1) * cell, cell, cell);
    }

    /// <summary>
    /// Builds template k of panel bundle i. Each sprite or texture goes through SpriteRef or
    /// TextureRef, which also records the dependency on the writer, so a reference set in another
    /// way would leave the bundle's dependency list incomplete. The caller owns the returned tree
    /// and destroys it.
    /// </summary>
    private static SceneObject Panel(string name, int i, int k, BundleWriter writer, Dictionary<(string, string, string), EngineObject> stubs)
    {
        int atlas = i % AtlasCount;
        // 7 and 25 share no factor, so any 25 panels in a row use each icon set once: panel 0
        // takes set 3, panel 1 takes set 10.
        int icons = (i * 7 + 3) % IconSetCount;
        ObjectBuilder root = Build.UI(name).Stretch().With<Image>(img =>
        {
            img.Sprite = SpriteRef(writer, stubs, AtlasBundle(atlas), $"Frame{k % SpritesPerAtlas}");
            img.Type = ImageType.Sliced;
        });
        // Dependencies belong to the bundle, so one template with a background is enough to make
        // the whole panel bundle depend on it.
        if (k == 0)
        {
            root.Child(Build.UI("Bg").Stretch().With<RawImage>(raw =>
            {
                raw.Texture = TextureRef(writer, stubs, BackgroundBundle(i), $"Bg{i:00}");
                raw.RaycastTarget = false;
            }));
        }
        root.Child(Label("Title", $"Panel {i}.{k}", 48)
            .Rect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -60), new Vector2(0, 90)));
        ObjectBuilder grid = Build.UI("Grid").Rect(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
        // Gives 4 to 8 slots. The grid has five columns, so slot 6 falls in the second row at
        // (250, -250).
        int slots = 4 + (i + k) % 5;
        for (int j = 0; j < slots; j++)
        {
            int icon = (j + k) % IconsPerSet;
            grid.Child(Build.UI($"Slot{j}").Rect(new Vector2(0, 1), new Vector2(0, 1), new Vector2(100 + 150 * (j % 5), -100 - 150 * (j / 5)), new Vector2(128, 128))
                .With<Image>(img => img.Sprite = SpriteRef(writer, stubs, IconBundle(icons), $"Icon{icon:00}"))
                .Child(Label("Count", "x" + ((j * 37 + i) % 99 + 1).ToString(CultureInfo.InvariantCulture), 28)
                    .Rect(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 20), new Vector2(60, 36))));
        }
        root.Child(grid);
        // Ten of the 50 panels get a badge from atlases 20 to 24 (panels 0 and 5 from 20, panels
        // 40 and 45 from 24). Frame5 there is cut from an older atlas's page, so loading the badge
        // needs a chain of bundles: the panel's, the badge's atlas and the atlas holding the page.
        if (i % 5 == 0)
        {
            int shared = AtlasCount - 5 + i / 10;
            root.Child(Build.UI("Badge").Rect(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-80, -80), new Vector2(96, 96))
                .With<Image>(img => img.Sprite = SpriteRef(writer, stubs, AtlasBundle(shared), "Frame5")));
        }
        root.Child(Build.UI("Close").Rect(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(72, 72))
            .With<Image>(img => img.Sprite = SpriteRef(writer, stubs, AtlasBundle(atlas), "Frame1")));
        return root;
    }

    private static ObjectBuilder Label(string name, string text, int size) => Build.UI(name).With<Text>(t =>
    {
        t.Value = text;
        t.FontSize = size;
        t.Color = Color.White;
        t.RaycastTarget = false;
    });

    /// <summary>
    /// Returns a 1 by 1 placeholder carrying a reference to the named asset, so a template can
    /// point at a sprite without the real one being loaded. Icon bundles store textures, yet images
    /// ask for them as "Sprite", which is why the kind is part of the key.
    /// </summary>
    private static Sprite SpriteRef(BundleWriter writer, Dictionary<(string, string, string), EngineObject> stubs, string bundle, string asset)
    {
        // Comes before the lookup on purpose: the stub may have been cached for an earlier bundle,
        // and this writer still needs the dependency.
        writer.AddDependency(bundle);
        if (!stubs.TryGetValue((bundle, asset, "Sprite"), out EngineObject stub))
        {
            var texture = new Texture(asset, 1, 1);
            stub = AssetReference.Attach(new Sprite(asset, texture, new Rect(0, 0, 1, 1)), AssetReference.InBundle(bundle, asset, "Sprite"));
            stubs[(bundle, asset, "Sprite")] = stub;
        }
        return (Sprite)stub;
    }

    /// <summary>
    /// Works as SpriteRef does, but under the "Texture" kind, so the cast below cannot meet a
    /// sprite stub of the same name.
    /// </summary>
    private static Texture TextureRef(BundleWriter writer, Dictionary<(string, string, string), EngineObject> stubs, string bundle, string asset)
    {
        writer.AddDependency(bundle);
        if (!stubs.TryGetValue((bundle, asset, "Texture"), out EngineObject stub))
        {
            stub = AssetReference.Attach(new Texture(asset, 1, 1), AssetReference.InBundle(bundle, asset, "Texture"));
            stubs[(bundle, asset, "Texture")] = stub;
        }
        return (Texture)stub;
    }

    /// <summary>
    /// One row per language, in the order of Languages; both are indexed with the same number.
    /// </summary>
    private static readonly string[][] Words =
    {
        new[] { "Ember", "Frost", "Gale", "Thorn", "Marrow", "Glint", "Dusk", "Briar" },
        new[] { "宝石", "冰霜", "火焰", "森林", "沼泽", "星辰", "晨曦", "雷霆" },
        new[] { "宝石", "氷結", "炎", "森", "沼地", "星", "夜明け", "雷" },
        new[] { "보석", "서리", "불꽃", "숲", "늪", "별", "새벽", "번개" },
        new[] { "Juwel", "Frost", "Flamme", "Wald", "Moor", "Stern", "Morgen", "Donner" },
    };

    private static readonly string[] Languages = { "en", "zh", "ja", "ko", "de" };

    /// <summary>
    /// Returns the text of one table. Lines end in an explicit \n and numbers are formatted with
    /// the invariant culture, so the bytes do not depend on the platform or its locale.
    /// </summary>
    private static string TableText(string table, int bundle, Painter p)
    {
        var text = new StringBuilder();
        switch (table)
        {
            case "Items":
                text.Append("id,name,kind,price,stack,desc\n");
                // From 60 to 140 rows: bundle 7 gives 60 + 2 * 20 = 100. Staying below 1,000 keeps
                // the ids, bundle * 1000 + row, unique across bundles.
                int rows = 60 + bundle % 5 * 20;
                for (int r = 0; r < rows; r++)
                {
                    // The language moves on by one with each row, so a single table mixes all
                    // five.
                    int lang = (r + bundle) % Languages.Length;
                    text.Append(CultureInfo.InvariantCulture, $"{bundle * 1000 + r},{Word(lang, p)} {Word(lang, p)},{p.Range(1, 9)},{p.Range(10, 5000)},{p.Range(1, 99)},");
                    text.Append(CultureInfo.InvariantCulture, $"\"{Word(lang, p)} {Word(lang, p)} {Word(lang, p)} +{p.Range(1, 50)}%\"\n");
                }
                break;
            case "Texts":
                text.Append("{\n  \"texts\": [\n");
                // From 30 to 60 entries, each with all five languages: bundle 6 gives 30 + 2 * 10
                // = 50.
                int entries = 30 + bundle % 4 * 10;
                for (int r = 0; r < entries; r++)
                {
                    text.Append(CultureInfo.InvariantCulture, $"    {{ \"key\": \"T{bundle:00}_{r:000}\"");
                    for (int lang = 0; lang < Languages.Length; lang++)
                    {
                        text.Append(CultureInfo.InvariantCulture, $", \"{Languages[lang]}\": \"{Word(lang, p)} {Word(lang, p)}\"");
                    }
                    // JSON allows no comma after the last element.
                    text.Append(r + 1 < entries ? " },\n" : " }\n");
                }
                text.Append("  ]\n}\n");
                break;
            case "Levels":
                text.Append("level,moves,target,width,height,colours\n");
                for (int r = 0; r < 40; r++)
                {
                    // Level numbers run on from one bundle to the next, so bundle 2 holds 81 to
                    // 120. The factor 40 must equal the row count of the loop.
                    text.Append(CultureInfo.InvariantCulture, $"{bundle * 40 + r + 1},{p.Range(15, 40)},{p.Range(1000, 90000)},{p.Range(6, 10)},{p.Range(6, 10)},{p.Range(4, 7)}\n");
                }
                break;
            default:
                text.Append(CultureInfo.InvariantCulture, $"{{ \"version\": {bundle + 1}, \"maxLives\": {p.Range(3, 6)}, \"refillMinutes\": {p.Range(10, 40)}, ");
                text.Append(CultureInfo.InvariantCulture, $"\"boosters\": [{p.Range(1, 9)}, {p.Range(1, 9)}, {p.Range(1, 9)}], \"motd\": \"{Word(bundle % 5, p)}\" }}\n");
                break;
        }
        return text.ToString();
    }

    /// <summary>
    /// The upper bound of Range has to be exclusive, or the index could run past the end of the
    /// row.
    /// </summary>
    private static string Word(int language, Painter p) => Words[language][p.Range(0, Words[language].Length)];

    /// <summary>A fixed shuffle, so that loads of one kind and one bundle do not all come together.</summary>
    private static List<BenchAsset> Interleave(List<BenchAsset> assets)
    {
        var order = new List<BenchAsset>(assets);
        // A painter of its own, so shuffling takes no draws from the one that makes the content.
        var p = new Painter(7);
        for (int i = order.Count - 1; i > 0; i--)
        {
            // Swapping with any position from 0 to i, i itself included, gives every order the
            // same chance as far as the generator is even.
            int j = p.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order;
    }

    /// <summary>
    /// Serializes the writers and makes both folders hold exactly this result. The manifest needs
    /// the hash of every bundle, so it is built during the loop and written after it.
    /// </summary>
    private static Result Write(BenchLayout layout, List<BundleWriter> bundles, List<BenchAsset> assets)
    {
        var manifest = new BundleManifest();
        var written = new HashSet<string>(StringComparer.Ordinal);
        int changed = 0;
        long total = 0;
        foreach (BundleWriter writer in bundles)
        {
            byte[] bytes = writer.ToBytes();
            total += bytes.Length;
            // The second half of the 32-byte file header serves as the bundle's hash in the
            // manifest.
            manifest.Add(writer.Name, Hash128.FromBytes(bytes.AsSpan(16, 16)), writer.Dependencies);
            changed += WriteIfChanged(layout.BundlePath(writer.Name), bytes, written);
            // Loose copies are taken from the finished bundle, so both load paths get identical
            // bytes. This also writes the atlas pages, which are not in the asset list but are
            // needed to decode sprites.
            foreach ((string name, BundleAssetKind kind, byte[] payload) in BundlePayloads.Read(bytes, writer.Name))
            {
                changed += WriteIfChanged(layout.LoosePath(writer.Name, name, Extension(kind)), payload, written);
            }
        }
        byte[] manifestBundle = new BundleWriter(BenchLayout.Platform).AddManifest(manifest).ToBytes();
        changed += WriteIfChanged(layout.BundlePath(BenchLayout.Platform), manifestBundle, written);
        Directory.CreateDirectory(layout.ClientDir);
        // Only after all writes, when the set of paths is complete; earlier, files of this run
        // would be deleted. Going from two sets to one removes the S1 files here.
        RemoveStrays(layout.ExportDir, written);
        RemoveStrays(layout.LooseDir, written);
        // Lies in the root, outside both swept folders, and is rewritten on every run without
        // being counted.
        File.WriteAllLines(Path.Combine(layout.Root, "assets.tsv"),
            new[] { "call\tshort bundle\tshort asset\tbundle\tasset" }
                .Concat(assets.Select(a => $"{a.Call}\t{a.ShortBundle}\t{a.ShortAsset}\t{a.Bundle}\t{a.Asset}")));
        return new Result(assets, bundles.Count, total, changed);
    }

    /// <summary>
    /// The loose file's extension tells DirectLoader which decoder to use, so these must agree with
    /// its checks and with the literals in GenerateSet. It also cuts the asset name at the first
    /// dot, so asset names must not contain one.
    /// </summary>
    public static string Extension(BundleAssetKind kind) => kind switch
    {
        BundleAssetKind.Texture => ".png",
        BundleAssetKind.Sprite => ".sprite.json",
        BundleAssetKind.SpriteAtlas => ".atlas.json",
        BundleAssetKind.Template => ".template.json",
        BundleAssetKind.Text or BundleAssetKind.Bytes => ".txt",
        _ => "." + kind.ToString().ToLowerInvariant(),
    };

    private static int WriteIfChanged(string path, byte[] bytes, HashSet<string> written)
    {
        path = Path.GetFullPath(path);
        // Recorded before the comparison, because an unchanged file must survive RemoveStrays too.
        written.Add(path);
        // The length check spares reading files that cannot match.
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return 0;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        // Writing beside the target and then moving keeps a broken-off write from leaving a half
        // file under the real name. A leftover .tmp is not in the written set, so the next run's
        // sweep deletes it.
        string temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
        return 1;
    }

    /// <summary>
    /// Deletes files only; emptied folders stay. Paths are made absolute as in WriteIfChanged,
    /// since the set compares them character by character.
    /// </summary>
    private static void RemoveStrays(string folder, HashSet<string> keep)
    {
        // The loose folder may not exist yet, for instance when zero sets were generated.
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            if (!keep.Contains(Path.GetFullPath(file)))
            {
                File.Delete(file);
            }
        }
    }
}
