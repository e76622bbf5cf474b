/*
 * Turns source text into the bytes of a debug-built library and its symbols, for tests that load
 * them into a ScriptDomain. The reference list is built on the first Compile and reused
 * afterwards, since reading each platform assembly is slow.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Emit;

namespace Engine.Tests.Scripting;

/// <summary>Compiles C# source into a script assembly and its portable symbols, in memory.</summary>
internal static class ScriptCompiler
{
    // Everything the test process can load: the base library, the engine and the test's own dependencies.
    private static readonly Lazy<MetadataReference[]> PlatformReferences = new(() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")).Split(Path.PathSeparator)
            .Where(p => p.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
            .Distinct(StringComparer.Ordinal)
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToArray());

    public static (byte[] Dll, byte[] Pdb) Compile(string assemblyName, string source)
    {
        // The path becomes the file name in the symbols, which stack frames later report. The
        // encoding is needed too: Roslyn refuses to emit debug information for source text without
        // one.
        SyntaxTree tree = CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest), path: assemblyName + ".cs", encoding: System.Text.Encoding.UTF8);
        CSharpCompilation compilation = CSharpCompilation.Create(assemblyName, new[] { tree }, PlatformReferences.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, optimizationLevel: OptimizationLevel.Debug));
        using var dll = new MemoryStream();
        using var pdb = new MemoryStream();
        EmitResult result = compilation.Emit(dll, pdb, options: new EmitOptions(debugInformationFormat: DebugInformationFormat.PortablePdb));
        // Emit returns errors instead of throwing them, so without this check a broken script
        // would only show up later as an assembly that does not load.
        if (!result.Success)
        {
            throw new InvalidOperationException("test script does not compile:\n"
                + string.Join("\n", result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        }
        return (dll.ToArray(), pdb.ToArray());
    }
}
