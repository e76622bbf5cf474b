using Engine.Data;
using Engine.Objects;
using Engine.UI;

namespace Brindlewick.Content;

/// <summary>
/// The battle scenes, templates "Prefabs/scene/&lt;name&gt;" (one bundle each, fetched when first needed): the
/// painted scene filling its parent (the editor's area behind the monster grid) at its own aspect, cut at the
/// sides or the top rather than stretched.
/// </summary>
internal sealed class BattleSceneAuthoring : IBundleAuthoring
{
    /// <summary>The folder of the battle scene templates, as the editor asks for them.</summary>
    public const string Folder = "Prefabs/scene/";

    /// <summary>The scene's picture inside its bundle.</summary>
    public static string PictureName(string scene) => scene + "_Bg";

    public void Author(BundleSet set)
    {
        foreach (string scene in BattleScenes.All)
        {
            string name = scene;
            BundleSource bundle = set.AddTemplate(Folder + name);
            bundle.Packaged = false;
            bundle.TexturePng(PictureName(name), () => ArtMemo.Png(Folder + name, () => BattleScenePainter.PaintScene(name)));
            bundle.Template(name, b => Build.UI(name).Stretch()
                .With<RawImage>(r =>
                {
                    r.Texture = b.TextureRef(b.Name, PictureName(name));
                    r.RaycastTarget = false;
                })
                .With<AspectRatioFitter>(f =>
                {
                    f.AspectMode = AspectMode.EnvelopeParent;
                    f.AspectRatio = BattleScenePainter.Width / (float)BattleScenePainter.Height;
                }));
        }
    }
}
