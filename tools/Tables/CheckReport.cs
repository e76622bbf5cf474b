using System.Text.Encodings.Web;
using System.Text.Json;
using MapEditor;

namespace Brindlewick.Tools.Tables;

/// <summary>What one check found, and how it is shown.</summary>
public sealed class CheckReport
{
    public CheckReport(string project, IReadOnlyList<ConfigIssue> issues)
    {
        Project = project;
        Issues = issues;
    }

    /// <summary>The project's working directory that was checked.</summary>
    public string Project { get; }

    public IReadOnlyList<ConfigIssue> Issues { get; }

    public int Errors => Issues.Count(i => i.Severity == ConfigIssueSeverity.Error);

    public int Warnings => Issues.Count(i => i.Severity == ConfigIssueSeverity.Warning);

    /// <summary>0 when no error was found (warnings allowed), 1 otherwise.</summary>
    public int ExitCode => Errors == 0 ? 0 : 1;

    /// <summary>One line per finding ("file:line:column: error: message [code]"), then a summary line.</summary>
    public void WriteText(TextWriter output, string relativeTo)
    {
        foreach (ConfigIssue issue in Issues)
        {
            output.WriteLine(new ConfigIssue(issue.Severity, issue.Code, Shown(issue.Location, relativeTo), issue.Message).ToString());
        }
        output.WriteLine($"tables: {Plural(Errors, "error")}, {Plural(Warnings, "warning")} in {Shown(Project, relativeTo)}");
    }

    /// <summary>One JSON object: the project, the counts and every finding with its severity, code, file, line, column and message.</summary>
    public void WriteJson(TextWriter output, string relativeTo)
    {
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, options))
        {
            json.WriteStartObject();
            json.WriteString("project", Shown(Project, relativeTo));
            json.WriteNumber("errors", Errors);
            json.WriteNumber("warnings", Warnings);
            json.WriteStartArray("issues");
            foreach (ConfigIssue issue in Issues)
            {
                json.WriteStartObject();
                json.WriteString("severity", issue.Severity == ConfigIssueSeverity.Error ? "error" : "warning");
                json.WriteString("code", issue.Code);
                json.WriteString("file", Shown(issue.Location.File, relativeTo));
                json.WriteNumber("line", issue.Location.Line);
                json.WriteNumber("column", issue.Location.Column);
                json.WriteString("message", issue.Message);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    private static ConfigLocation Shown(ConfigLocation location, string relativeTo) => location with { File = Shown(location.File, relativeTo) };

    /// <summary>A path relative to <paramref name="relativeTo"/> with "/" separators.</summary>
    internal static string Shown(string path, string relativeTo) =>
        string.IsNullOrEmpty(path) ? path : Path.GetRelativePath(relativeTo, Path.GetFullPath(path)).Replace('\\', '/');

    private static string Plural(int count, string word) => count == 1 ? "1 " + word : $"{count} {word}s";
}
