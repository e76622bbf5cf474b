namespace Brindlewick.Content;

/// <summary>Every picture of the tool scenes (race, path demo, lightmaps), by built-in path.</summary>
public static class ToolSceneArt
{
    public static IEnumerable<(string Path, Func<ArtImage> Paint)> All() => RaceArt.All().Concat(GardenArt.All()).Concat(TreeMenuArt.All()).Concat(VillageArt.All()).Concat(HeroEditorArt.All());
}
