using System.Diagnostics;
using Brindlewick.Content;

// builtinwriter FOLDER: writes every built-in resource of the content into FOLDER (see BuiltinContent.WriteFiles).
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: builtinwriter FOLDER   writes the built-in resources (update screen, texts, art) into FOLDER");
    return 2;
}
var watch = Stopwatch.StartNew();
int written = BuiltinContent.WriteFiles(args[0]);
Console.WriteLine($"builtinwriter: {written} of {BuiltinContent.Entries.Count} built-in files written to {args[0]} in {watch.ElapsedMilliseconds} ms");
return 0;
