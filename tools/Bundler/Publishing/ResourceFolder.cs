namespace Brindlewick.Tools.Bundler.Publishing;

/// <summary>
/// A platform's resource version and the folder its record's resource URL names, relative to the server folder
/// ("res/Linux/7"); the list and the files of that version are in it.
/// </summary>
public sealed record ResourceFolder(string Platform, int ResVersion, string Folder)
{
    public string ListPath => PublishPaths.Join(Folder, CSF.AppSetting.ABFiles);
}
