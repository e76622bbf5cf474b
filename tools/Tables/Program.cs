/*
 * Offers two commands on a designer project's configuration tables: check, which has TableChecker
 * examine them and prints its CheckReport, and generate, which writes the sample project. Run
 * builds the command line, reports parse errors itself and otherwise invokes the chosen command,
 * whose return value becomes the exit code. Both commands find their folder through
 * ResolveProject. Messages go to the writers passed in, so a caller can capture them instead of
 * using the console.
 */
using System.CommandLine;
using Brindlewick.Content;
using MapEditor;

namespace Brindlewick.Tools.Tables;

public static class Program
{
    /// <summary>
    /// The words --format accepts; the parser turns down others before RunCheck sees them.
    /// </summary>
    public const string FormatText = "text";
    public const string FormatJson = "json";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the command line with its output going to the given writers; returns the exit code (0 clean, 1 errors found, 2 could not run).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ParseResult parsed = BuildCommand(output, error).Parse(args);
        // Handled before Invoke so that the messages get the "tables: " prefix and the exit code
        // is 2, since 1 means that the check found errors.
        if (parsed.Errors.Count > 0)
        {
            foreach (var problem in parsed.Errors)
            {
                error.WriteLine("tables: " + problem.Message);
            }
            error.WriteLine("tables: see `tables --help`");
            return 2;
        }
        // The writers are passed again for the library's own output, such as the help; the
        // commands' actions already hold them from BuildCommand.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>The command line of the tool, with its help texts.</summary>
    public static RootCommand BuildCommand(TextWriter output, TextWriter error)
    {
        // Has no default value: when the option is absent the action receives null, and
        // ResolveProject searches for the sample project.
        var project = new Option<string>("--project")
        {
            Description = $"The designer project's working directory, which holds {DesignerProject.TablesFolder} (default: the repository's {DesignerProject.SampleClientFolder})",
            HelpName = "DIR",
        };
        var format = new Option<string>("--format")
        {
            Description = "How findings are printed: text (one \"file:line:column: error: message [code]\" line each) or json",
            HelpName = "text|json",
            DefaultValueFactory = _ => FormatText,
        };
        format.AcceptOnlyFromAmong(FormatText, FormatJson);
        var check = new Command("check", "Check every configuration table and the edited maps of a designer project. Exit code 0: no errors (warnings allowed); 1: errors found; 2: could not run.")
        {
            project, format,
        };
        // The values are read when the command is invoked; building the command line runs nothing.
        check.SetAction(result => RunCheck(result.GetValue(project), result.GetValue(format), output, error));

        var generateProject = new Option<string>("--project")
        {
            Description = $"The working directory to write into (default: the repository's {DesignerProject.SampleClientFolder}); the edited maps go to {DesignerProject.MapsFile} from there",
            HelpName = "DIR",
        };
        // The parser only ensures a whole number; RunGenerate turns down values below 1.
        var scale = new Option<int>("--scale")
        {
            Description = "Repeat the sample content this many times with new ids (1: the sample project; more: a large project for load benchmarks, whose extra symbol kinds have no art)",
            HelpName = "N",
            DefaultValueFactory = _ => 1,
        };
        var generate = new Command("generate", "Write the sample project's tables and edited maps from the content generator (only files that differ are written).")
        {
            generateProject, scale,
        };
        generate.SetAction(result => RunGenerate(result.GetValue(generateProject), result.GetValue(scale), output, error));

        return new RootCommand("tables: the configuration tables of the Brindlewick designer project.") { check, generate };
    }

    /// <summary>Checks the project (the sample project when <paramref name="project"/> is empty) and prints the findings.</summary>
    public static int RunCheck(string project, string format, TextWriter output, TextWriter error)
    {
        // On null, ResolveProject has already written the reason, so no second message follows.
        string folder = ResolveProject(project, error);
        if (folder == null)
        {
            return 2;
        }
        // The folder itself exists by now. Without this test, a wrong directory would go on to the
        // table loader instead of ending with one clear message.
        if (!Directory.Exists(Path.Combine(folder, DesignerProject.TablesFolder)))
        {
            error.WriteLine($"tables: {folder} is not a designer project: it has no {DesignerProject.TablesFolder} folder");
            return 2;
        }
        CheckReport report;
        try
        {
            // The report is complete before anything is printed, so a failed check leaves no
            // partial findings in the output. Exceptions other than I/O and access failures go on
            // to the caller.
            report = new TableChecker(folder, ArtCatalog.FromContent()).Run();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("tables: the check could not run: " + ex.Message);
            return 2;
        }
        // Paths are shown from the current directory, not from the project: in /repo, the file
        // /repo/client/a.json appears as client/a.json.
        string relativeTo = Directory.GetCurrentDirectory();
        if (format == FormatJson)
        {
            report.WriteJson(output, relativeTo);
        }
        else
        {
            report.WriteText(output, relativeTo);
        }
        return report.ExitCode;
    }

    /// <summary>
    /// Builds the sample content in memory, then writes it into the resolved folder. Returns 0 or 2
    /// but never 1, as no findings are made here.
    /// </summary>
    public static int RunGenerate(string project, int scale, TextWriter output, TextWriter error)
    {
        // Tested before the folder is looked up, so a bad scale touches no files.
        if (scale < 1)
        {
            error.WriteLine("tables: --scale must be 1 or more");
            return 2;
        }
        string folder = ResolveProject(project, error);
        if (folder == null)
        {
            return 2;
        }
        try
        {
            SampleTables tables = SampleTables.Create(scale);
            int changed = SampleProjectFiles.Write(tables, folder);
            output.WriteLine($"tables: {tables.RecordCount} records in 12 tables and {tables.Maps.Count} edited maps; {changed} files written under {CheckReport.Shown(folder, Directory.GetCurrentDirectory())}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("tables: " + ex.Message);
            return 2;
        }
    }

    /// <summary>
    /// Returns the project folder, or null after writing the reason to the error writer. A named
    /// folder must exist already, for generate as well, and comes back as an absolute path.
    /// </summary>
    private static string ResolveProject(string project, TextWriter error)
    {
        if (!string.IsNullOrEmpty(project))
        {
            if (!Directory.Exists(project))
            {
                error.WriteLine($"tables: the project folder {project} does not exist");
                return null;
            }
            return Path.GetFullPath(project);
        }
        // The search from the program's own folder is the second try, which lets a tool built
        // inside the repository find the sample when started from elsewhere.
        string found = DesignerProject.FindSample(Directory.GetCurrentDirectory()) ?? DesignerProject.FindSample(AppContext.BaseDirectory);
        if (found == null)
        {
            error.WriteLine($"tables: no {DesignerProject.SampleClientFolder} found above {Directory.GetCurrentDirectory()}; name the project with --project DIR");
        }
        return found;
    }
}
