using System.Diagnostics;
using Brindlewick.Content;

// builtinwriter FOLDER          writes every built-in resource of the content into FOLDER (BuiltinContent.WriteFiles).
// builtinwriter --check FOLDER  exits 1, naming each problem, when a file is missing or another build of the content wrote them.
const string usage = "usage: builtinwriter [--check] FOLDER\n" +
    "  FOLDER          write the built-in resources (update screen, texts, materials, art) into FOLDER\n" +
    "  --check FOLDER  only check that FOLDER holds every built-in file, written by this build of the content";
bool check = args.Length == 2 && args[0] == "--check";
if (args.Length is 1 or 2 && (args[0] is "-h" or "--help"))
{
    Console.WriteLine(usage);
    return 0;
}
if (!(check || (args.Length == 1 && !args[0].StartsWith('-'))))
{
    Console.Error.WriteLine(usage);
    return 2;
}
string folder = args[^1];
if (check)
{
    IReadOnlyList<string> problems = BuiltinContent.Problems(folder);
    foreach (string problem in problems)
    {
        Console.Error.WriteLine("builtinwriter: " + problem);
    }
    return problems.Count == 0 ? 0 : 1;
}
var watch = Stopwatch.StartNew();
int written = BuiltinContent.WriteFiles(folder);
Console.WriteLine($"builtinwriter: {written} of {BuiltinContent.Entries.Count} built-in files written to {folder} in {watch.ElapsedMilliseconds} ms");
return 0;
