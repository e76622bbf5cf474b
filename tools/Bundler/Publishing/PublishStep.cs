namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>
/// One step of a publish: a single change to the published folder that is atomic on its own (a file moved into
/// place, a file deleted), except <see cref="PublishAction.DeleteTree"/>, which only ever removes what no
/// version record names any more.
/// </summary>
public sealed class PublishStep
{
    public PublishStep(PublishPhase phase, PublishAction action, string path, string note = null)
    {
        Phase = phase;
        Action = action;
        Path = path;
        Note = note;
    }

    public PublishPhase Phase { get; }

    public PublishAction Action { get; }

    /// <summary>The file or folder changed, relative to the published folder, "/" between names.</summary>
    public string Path { get; }

    /// <summary>For <see cref="PublishAction.Copy"/>: the full path of the built file; for <see cref="PublishAction.Link"/>: the published file linked to, relative.</summary>
    public string Source { get; init; }

    /// <summary>For <see cref="PublishAction.Write"/>: the bytes written.</summary>
    public byte[] Bytes { get; init; }

    /// <summary>For <see cref="PublishAction.Copy"/> and <see cref="PublishAction.Link"/>: the digest the file must have.</summary>
    public string Md5 { get; init; }

    /// <summary>For the removal of a resource version's folder: that version.</summary>
    public ResourceFolder Pruned { get; init; }

    /// <summary>Size in bytes of what is copied, linked or written.</summary>
    public long Size { get; init; }

    /// <summary>Why, for the line printed ("new", "Linux 7 -> 8").</summary>
    public string Note { get; }

    /// <summary>The line printed for this step: a verb, the path and the note.</summary>
    public override string ToString()
    {
        string verb = Action switch
        {
            PublishAction.Copy or PublishAction.Write => "write",
            PublishAction.Link => "link",
            _ => "remove",
        };
        string shown = Action == PublishAction.DeleteTree ? Path + "/" : Path;
        string note = Action == PublishAction.Link ? $"same as {Source}" : Note;
        return string.IsNullOrEmpty(note) ? $"{verb} {shown}" : $"{verb} {shown} ({note})";
    }
}
