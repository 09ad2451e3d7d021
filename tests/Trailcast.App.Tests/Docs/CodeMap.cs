using System.Text.RegularExpressions;

namespace Trailcast.App.Tests.Docs;

/// <summary>
/// What a page of docs/ names in the code: repository paths (src/..., tools/... and the short
/// forms under a project, Platform/Scene/Engine.cs), the siblings listed after a folder
/// (src/Trailcast.Platform/UI, Text, Animation), code names in backticks (`Engine.Step()`,
/// `MainThreadQueue.s_lock`, `m_LaunchParameters`) and links to other pages; and whether each
/// still resolves in the repository's sources.
/// </summary>
internal sealed partial class CodeMap
{
    private static readonly string[] SourceRoots = ["src", "tools", "tests", "native", "scripts"];

    private readonly string _root;
    private readonly Dictionary<string, List<string>> _filesByType = [];
    private readonly string[] _files;
    private readonly Dictionary<string, string> _text = [];

    public CodeMap(string root)
    {
        _root = root;
        _files = SourceRoots
            .Where(folder => Directory.Exists(Path.Combine(root, folder)))
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*", SearchOption.AllDirectories))
            .Select(path => Path.GetRelativePath(root, path).Replace('\\', '/'))
            .Where(path => !path.Contains("/bin/", StringComparison.Ordinal) && !path.Contains("/obj/", StringComparison.Ordinal) && !path.Contains("/build/", StringComparison.Ordinal))
            .ToArray();
        // The set-up's shell functions are names a page may give too.
        foreach (var script in _files.Where(f => f.StartsWith("scripts/", StringComparison.Ordinal) && f.EndsWith(".sh", StringComparison.Ordinal)))
            _text[script] = File.ReadAllText(Path.Combine(root, script));
        foreach (var file in _files.Where(f => f.EndsWith(".cs", StringComparison.Ordinal) && IsIndexed(f)))
        {
            var text = File.ReadAllText(Path.Combine(root, file));
            _text[file] = text;
            foreach (Match declaration in TypeDeclaration().Matches(text))
            {
                var name = declaration.Groups["name"].Value;
                if (!_filesByType.TryGetValue(name, out var files))
                    _filesByType[name] = files = [];
                files.Add(file);
            }
        }
    }

    // A test's own words name nothing: only its types count.
    private static bool IsTest(string file) =>
        file.StartsWith("tests/", StringComparison.Ordinal) && !file.StartsWith("tests/Trailcast.TestSupport/", StringComparison.Ordinal);

    // The code a page may name: the sources, the tools and the tests (of these, their types).
    private static bool IsIndexed(string file) =>
        file.StartsWith("src/", StringComparison.Ordinal) || file.StartsWith("tools/", StringComparison.Ordinal)
        || file.StartsWith("tests/", StringComparison.Ordinal);

    /// <summary>Every name on the page that does not resolve, each with why.</summary>
    public IReadOnlyList<string> Unresolved(string page)
    {
        var text = File.ReadAllText(Path.Combine(_root, page));
        var problems = new List<string>();
        foreach (Match path in RepositoryPath().Matches(text))
            CheckPath(path.Groups["path"].Value.TrimEnd('.', ','), path.Groups["siblings"].Value, problems);
        foreach (Match path in ShortPath().Matches(text))
            if (!ResolvesShort(path.Groups["path"].Value))
                problems.Add($"path {path.Groups["path"].Value}: no such file under src/");
        foreach (Match name in CodeName().Matches(text))
            CheckCodeName(name.Groups["name"].Value, problems);
        foreach (Match link in PageLink().Matches(text))
            if (!File.Exists(Path.Combine(_root, Path.GetDirectoryName(page)!, link.Groups["page"].Value)))
                problems.Add($"link {link.Groups["page"].Value}: no such page");
        return problems;
    }

    private void CheckPath(string path, string siblings, List<string> problems)
    {
        if (!Exists(path))
        {
            problems.Add($"path {path}: no such file or folder");
            return;
        }
        var parent = path.Contains('/') ? path[..path.LastIndexOf('/')] : "";
        foreach (var sibling in siblings.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (!Exists(parent + "/" + sibling))
                problems.Add($"path {parent}/{sibling} (listed beside {path}): no such file or folder");
    }

    private bool Exists(string path) =>
        File.Exists(Path.Combine(_root, path)) || Directory.Exists(Path.Combine(_root, path));

    // Platform/Scene/Engine.cs is src/Trailcast.Platform/Scene/Engine.cs; Metrics/BurnRate is a
    // folder of the Module's; a short path resolves when one source path ends with it.
    private bool ResolvesShort(string path)
    {
        var candidates = new[] { "/" + path, "/Trailcast." + path };
        return _files.Any(f => candidates.Any(c => f.EndsWith(c, StringComparison.Ordinal)))
            || _files.Any(f => candidates.Any(c => f.Contains(c + "/", StringComparison.Ordinal)));
    }

    private void CheckCodeName(string name, List<string> problems)
    {
        // A file by its name alone (`KinetConnection.Messages.cs`), and a prefix (`m_`).
        if (name.EndsWith(".cs", StringComparison.Ordinal))
        {
            if (!_files.Any(f => f.EndsWith("/" + name, StringComparison.Ordinal)))
                problems.Add($"`{name}`: no file of that name");
            return;
        }
        if (name.EndsWith('_'))
        {
            if (!_text.Values.Any(t => new Regex(@"\b" + Regex.Escape(name) + @"\w").IsMatch(t)))
                problems.Add($"`{name}`: no identifier with that prefix");
            return;
        }
        var parts = name.TrimEnd(')').TrimEnd('(').Split('.');
        if (parts.Length == 1)
        {
            if (!_filesByType.ContainsKey(parts[0]) && !_text.Where(t => !IsTest(t.Key)).Any(t => Identifier(parts[0]).IsMatch(t.Value)))
                problems.Add($"`{name}`: no type or identifier of that name in the code");
            return;
        }
        // Type.Member, or Namespace.Type: the first part a type whose files name the second, or a namespace.
        if (_filesByType.TryGetValue(parts[0], out var files))
        {
            if (!files.Any(f => Identifier(parts[1]).IsMatch(_text[f])))
                problems.Add($"`{name}`: {parts[0]} has no member {parts[1]}");
            return;
        }
        var namespaceName = string.Join('.', parts);
        if (!_text.Values.Any(t => t.Contains("namespace " + namespaceName + ";", StringComparison.Ordinal)))
            problems.Add($"`{name}`: no type {parts[0]} nor namespace {namespaceName} in the code");
    }

    private static Regex Identifier(string name) => new(@"\b" + Regex.Escape(name) + @"\b", RegexOptions.CultureInvariant);

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record(?: struct)?)\s+(?<name>[A-Z]\w*)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"(?<![\w/.])(?<path>(?:src|tools|tests|native|docs|assets|scripts)/[\w./-]*\w)(?<siblings>(?:, [A-Z][\w.]*(?![\w/]))*)")]
    private static partial Regex RepositoryPath();

    [GeneratedRegex(@"(?<![\w/.])(?<path>(?:Platform|Platform\.Raylib|Module|Simulator|Interop|Contract|App|Metrics|Workout|Host|Video|Overlay|Recording|Screen)/[\w./-]*\w\.cs)")]
    private static partial Regex ShortPath();

    [GeneratedRegex(@"`(?<name>[A-Za-z_][\w]*(?:\.[A-Za-z_]\w*)*(?:\(\))?)`")]
    private static partial Regex CodeName();

    [GeneratedRegex(@"\]\((?<page>[\w-]+\.md)\)")]
    private static partial Regex PageLink();
}
