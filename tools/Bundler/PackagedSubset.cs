namespace Brindlewick.Tools.Bundler;

/// <summary>What the packaged folder holds.</summary>
public enum PackagedSubset
{
    /// <summary>The older, smaller sample set: the packaged resource version's bundles that are marked packaged.</summary>
    Sample,

    /// <summary>Everything the server has, at the server's resource version: a first start downloads nothing.</summary>
    Full,

    /// <summary>Only the list header: a first start downloads everything.</summary>
    None,
}
