using System.Text;
using System.Text.RegularExpressions;

namespace Brindlewick.Tools.ResServer;

/// <summary>
/// A glob over request paths: "**" matches across folders, "*" and "?" within one folder name. A pattern that
/// starts with "/" is matched against the whole path; any other pattern against the whole path or any tail of
/// it that starts after a "/" (so "ABFiles.txt" and "*/ABFiles.txt" match that file in every folder).
/// </summary>
public sealed class PathGlob
{
    private readonly Regex _regex;

    public PathGlob(string pattern)
    {
        if (string.IsNullOrWhiteSpace(pattern))
        {
            throw new FormatException("the path pattern is empty");
        }
        Pattern = pattern;
        bool anchored = pattern.StartsWith('/');
        string body = pattern.TrimStart('/');
        var regex = new StringBuilder(anchored ? "^" : "^(?:.*/)?");
        for (int i = 0; i < body.Length; i++)
        {
            char c = body[i];
            if (c == '*' && i + 1 < body.Length && body[i + 1] == '*')
            {
                bool folderPrefix = i + 2 < body.Length && body[i + 2] == '/';
                regex.Append(folderPrefix ? "(?:.*/)?" : ".*");
                i += folderPrefix ? 2 : 1;
            }
            else if (c == '*')
            {
                regex.Append("[^/]*");
            }
            else if (c == '?')
            {
                regex.Append("[^/]");
            }
            else
            {
                regex.Append(Regex.Escape(c.ToString()));
            }
        }
        regex.Append('$');
        _regex = new Regex(regex.ToString(), RegexOptions.CultureInvariant);
    }

    /// <summary>The pattern as written.</summary>
    public string Pattern { get; }

    /// <summary>Whether the request path (with or without its leading "/") matches.</summary>
    public bool IsMatch(string path) => _regex.IsMatch((path ?? string.Empty).TrimStart('/'));

    public override string ToString() => Pattern;
}
