namespace Brindlewick.Content;

/// <summary>
/// Authors some of the game's bundles in code. Every non-abstract class of the content assembly that
/// implements it is run by <see cref="GameBundles.Create"/>, in the order of the classes' full names.
/// </summary>
public interface IBundleAuthoring
{
    /// <summary>Adds bundles to <paramref name="set"/>; <see cref="BundleSet.Revision"/> says which resource version is built.</summary>
    void Author(BundleSet set);
}
