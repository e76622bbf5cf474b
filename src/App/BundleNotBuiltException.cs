namespace Brindlewick.App;

/// <summary>A bundle the app needs is in none of the folders of built bundles (see <see cref="BuiltBundles.Folders"/>); the message says where it looked and what to run.</summary>
public sealed class BundleNotBuiltException : InvalidOperationException
{
    public BundleNotBuiltException(string message)
        : base(message)
    {
    }
}
