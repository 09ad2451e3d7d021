/*
 * Runs PrivateFieldNameAnalyzer over one-line C# sources compiled in memory and checks which
 * fields it reports and in what words. Analyze does the work for both tests: it compiles a source,
 * insists that it has no errors and returns the analyzer's diagnostics in source order.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Trailcast.Analyzers.Tests;

/// <summary>The house naming rule for private fields, run over small sources as the build runs it.</summary>
public sealed class PrivateFieldNameAnalyzerTests
{
    /// <summary>
    /// Besides bare names marked private, the rule names fields that are private by default, as in
    /// the second row. Static and const fields, those with an m_ prefix, and the fields behind a
    /// record parameter or an auto-property go unnamed.
    /// </summary>
    public static TheoryData<string, string[]> Sources => new()
    {
        // A source, and the fields the rule names in it.
        { "class C { private int count; public int Count => count; }", ["count"] },
        { "class C { int count; public int Count => count; }", ["count"] },
        { "class C { private readonly int count = 1, _other = 2; public int Sum => count + _other; }", ["count"] },
        { "struct S { private float speed; public float Speed => speed; }", ["speed"] },
        { "class C { private int _count; public int Count => _count; }", [] },
        { "class C { private bool m_IsTablet; public bool IsTablet => m_IsTablet; }", [] },
        { "class C { private static int count; public static int Count => count; }", [] },
        { "class C { private const int count = 1; public int Count => count; }", [] },
        { "class C { public int kinetConnection; }", [] },
        { "class C { internal int level; }", [] },
        { "record R(int count);", [] },
        { "class C { public int Count { get; set; } }", [] },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Only_bare_camelCase_private_instance_fields_are_named(string source, string[] named)
    {
        var diagnostics = Analyze(source);

        // An analyzer that throws is reported by Roslyn under another id, so this also catches a
        // crash.
        Assert.All(diagnostics, d => Assert.Equal(PrivateFieldNameAnalyzer.Id, d.Id));
        // The field is the text between the first two single quotes of the message, so rewording
        // it can break this test as well.
        Assert.Equal(named, diagnostics.Select(d => d.GetMessage().Split('\'')[1]));
    }

    [Fact]
    public void The_warning_names_the_field_its_new_name_and_the_renamer()
    {
        var diagnostic = Assert.Single(Analyze("class C { private int count; public int Count => count; }"));

        Assert.Equal(DiagnosticSeverity.Warning, diagnostic.Severity);
        Assert.Equal("The private field 'count' is spelt in bare camelCase: name it '_count' (tools/FieldNames renames it)", diagnostic.GetMessage());
        // The warning must cover the identifier alone, not the whole declaration.
        Assert.Equal("count", diagnostic.Location.SourceTree!.GetText().ToString(diagnostic.Location.SourceSpan));
    }

    private static ImmutableArray<Diagnostic> Analyze(string source)
    {
        // The runtime lists its own assemblies in this setting, joined by the path separator; they
        // let the sources resolve types such as int.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path));
        // A library needs no Main, which the sources don't have.
        var compilation = CSharpCompilation.Create("Probe", [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        // A source with a typing mistake could pass as having nothing to report, so errors stop
        // the test here. Compiler warnings are let through.
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        // Analyzers may report in any order, so sorting by position keeps the expected lists
        // stable.
        return compilation.WithAnalyzers([new PrivateFieldNameAnalyzer()]).GetAnalyzerDiagnosticsAsync().Result
            .OrderBy(d => d.Location.SourceSpan.Start).ToImmutableArray();
    }
}
