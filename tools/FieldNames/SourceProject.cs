/*
 * Loads a project folder into a Roslyn compilation that FieldRenamer plans from and then rewrites.
 * Load reads the project file for the assembly name and output kind, parses the sources, gathers
 * references from the runtime folder, the newest build output and the restored packages, and
 * refuses a compilation with errors. No MSBuild runs, so the project has to be built beforehand,
 * and loading changes nothing on disk.
 */
using System.Runtime.InteropServices;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Trailcast.Tools.FieldNames;

/// <summary>
/// One project's sources compiled on their own, against the runtime's assemblies and what the
/// project's last build put beside its own assembly (its project and package references). A
/// private field is seen only inside its project, so this is enough to find every use of one.
/// </summary>
internal sealed class SourceProject
{
    // The SDK's implicit usings for a plain project.
    private const string ImplicitUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    // Errors about code that source generators (regular expressions, library imports) would write:
    // the fields are bound without it.
    private static readonly HashSet<string> MissingGeneratedCode = ["CS8795", "CS8796", "CS0759"];

    private SourceProject(string name, CSharpCompilation compilation)
    {
        Name = name;
        Compilation = compilation;
    }

    public string Name { get; }

    /// <summary>
    /// Plan and Apply must be given the same instance: the planned field symbols belong to this
    /// compilation and are looked up in it again. It keeps the text as loaded, even after Apply has
    /// written the files.
    /// </summary>
    public CSharpCompilation Compilation { get; }

    public static SourceProject Load(string folder)
    {
        var name = AssemblyName(folder);
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        // Ordinal order keeps the rename listing the same from run to run. The appended usings
        // tree has no file behind it, but it declares and uses no field, so Apply never writes it.
        var trees = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(path => !IsBuildOutput(folder, path))
            .Order(StringComparer.Ordinal)
            .Select(path => CSharpSyntaxTree.ParseText(File.ReadAllText(path), options, path))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, options, "ImplicitUsings.g.cs"))
            .ToList();
        // The output kind matters for top-level statements, which are an error in a library and
        // would make the check below throw.
        var compilation = CSharpCompilation.Create(name, trees, References(folder, name),
            new CSharpCompilationOptions(IsExecutable(folder) ? OutputKind.ConsoleApplication : OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        // An unresolved name could hide a use of a field and leave it with the old spelling, so
        // any other error stops the load before this project is touched.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error && !MissingGeneratedCode.Contains(d.Id)).ToList();
        if (errors.Count > 0)
            throw new InvalidOperationException($"{name} does not compile here ({errors.Count} errors, first: {errors[0]}); build it first.");
        return new SourceProject(name, compilation);
    }

    private static bool IsExecutable(string folder) =>
        ProjectFile(folder).Descendants("OutputType").Any(e => e.Value == "Exe");

    private static System.Xml.Linq.XDocument ProjectFile(string folder) =>
        System.Xml.Linq.XDocument.Load(Directory.GetFiles(folder, "*.csproj").Single());

    // The project file's AssemblyName, else the folder's name.
    private static string AssemblyName(string folder)
    {
        // The full path without its trailing slash is needed because GetFileName answers an empty
        // string for "src/App/"; this way it gives "App".
        return ProjectFile(folder).Descendants("AssemblyName").FirstOrDefault()?.Value ?? Path.GetFileName(Path.GetFullPath(folder).TrimEnd('/'));
    }

    private static bool IsBuildOutput(string folder, string path)
    {
        // Only the project's own top-level folders count: "bin/x.cs" is skipped, "Tools/bin/x.cs"
        // is kept.
        var relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
        return relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal);
    }

    private static IEnumerable<MetadataReference> References(string folder, string name)
    {
        var runtime = RuntimeEnvironment.GetRuntimeDirectory();
        var output = Directory.EnumerateDirectories(Path.Combine(folder, "bin"), "net*", SearchOption.AllDirectories)
            .Where(d => File.Exists(Path.Combine(d, name + ".dll")))
            .OrderByDescending(Directory.GetLastWriteTimeUtc)
            .FirstOrDefault() ?? throw new InvalidOperationException($"{name} has no build output under {folder}/bin; build it first.");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The first assembly of a simple name wins, so the runtime's copy goes before one in the
        // output, and that before a package's.
        foreach (var dll in Directory.EnumerateFiles(runtime, "*.dll").Concat(Directory.EnumerateFiles(output, "*.dll")).Concat(PackageAssemblies(folder)))
        {
            var assembly = Path.GetFileNameWithoutExtension(dll);
            // The project's own assembly is left out, since its types are already here as source.
            if (assembly == name || !seen.Add(assembly) || !IsManagedAssembly(dll))
                continue;
            yield return MetadataReference.CreateFromFile(dll);
        }
    }

    // The compile-time assemblies of the project's packages, as its restore recorded them.
    private static IEnumerable<string> PackageAssemblies(string folder)
    {
        var assets = Path.Combine(folder, "obj", "project.assets.json");
        if (!File.Exists(assets))
            yield break;
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(assets));
        var packageFolder = document.RootElement.GetProperty("packageFolders").EnumerateObject().First().Name;
        foreach (var target in document.RootElement.GetProperty("targets").EnumerateObject())
            foreach (var library in target.Value.EnumerateObject())
            {
                if (!library.Value.TryGetProperty("compile", out var compile))
                    continue;
                foreach (var file in compile.EnumerateObject())
                {
                    // A library named "Some.Package/1.2.0" lies in the lower-case folder
                    // "some.package/1.2.0"; the file name keeps its case. Entries with no such
                    // file, such as project references, drop out at the check below.
                    var path = Path.Combine(packageFolder, library.Name.ToLowerInvariant(), file.Name);
                    if (path.EndsWith(".dll", StringComparison.Ordinal) && File.Exists(path))
                        yield return path;
                }
            }
    }

    private static bool IsManagedAssembly(string path)
    {
        try
        {
            // Reading the name fails with BadImageFormatException on a native library, which the
            // runtime folder may also hold and the compiler cannot reference.
            System.Reflection.AssemblyName.GetAssemblyName(path);
            return true;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }
}
