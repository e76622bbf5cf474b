namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>What one step of a publish does to the published folder.</summary>
public enum PublishAction
{
    /// <summary>Copies a file of the built folder into place through a temporary file, checking its digest.</summary>
    Copy,

    /// <summary>Puts a hard link to an identical file already published into place (a copy where links are not possible).</summary>
    Link,

    /// <summary>Writes bytes held in memory into place through a temporary file.</summary>
    Write,

    /// <summary>Deletes one file.</summary>
    Delete,

    /// <summary>Deletes a folder with everything in it.</summary>
    DeleteTree,
}
