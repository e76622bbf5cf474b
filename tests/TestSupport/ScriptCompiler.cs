using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Emit;

namespace TestSupport;

/// <summary>Compiles C# sources into an assembly and its portable symbols, in memory, against everything the test process can load.</summary>
public static class ScriptCompiler
{
    // The base library, the engine and the test's own dependencies.
    private static readonly Lazy<MetadataReference[]> PlatformReferences = new(() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")).Split(System.IO.Path.PathSeparator)
            .Where(p => p.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
            .Distinct(StringComparer.Ordinal)
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToArray());

    /// <summary>Parses one source text as "<paramref name="path"/>" with the given preprocessor symbols.</summary>
    public static SyntaxTree Parse(string source, string path, params string[] defines) =>
        CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest, preprocessorSymbols: defines), path, System.Text.Encoding.UTF8);

    /// <summary>Compiles one source text into the assembly <paramref name="assemblyName"/>.</summary>
    public static (byte[] Dll, byte[] Pdb) Compile(string assemblyName, string source, params string[] defines) =>
        Compile(assemblyName, new[] { Parse(source, assemblyName + ".cs", defines) });

    /// <summary>Compiles the trees into the assembly <paramref name="assemblyName"/> (debug, portable symbols); throws listing the errors.</summary>
    public static (byte[] Dll, byte[] Pdb) Compile(string assemblyName, IEnumerable<SyntaxTree> trees)
    {
        CSharpCompilation compilation = CSharpCompilation.Create(assemblyName, trees, PlatformReferences.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, optimizationLevel: OptimizationLevel.Debug));
        using var dll = new MemoryStream();
        using var pdb = new MemoryStream();
        EmitResult result = compilation.Emit(dll, pdb, options: new EmitOptions(debugInformationFormat: DebugInformationFormat.PortablePdb));
        if (!result.Success)
        {
            throw new InvalidOperationException("test script does not compile:\n"
                + string.Join("\n", result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        }
        return (dll.ToArray(), pdb.ToArray());
    }
}
