using Trailcast.Tools.FieldNames;

// tools/FieldNames [--check] [PROJECT_FOLDER...]
// Without folders: every project under src/. Needs a build first: a project's references are read
// from its output folder. --check only lists the fields it would rename and fails when there are any.
var check = args.Contains("--check");
var folders = args.Where(a => a != "--check").ToList();
var root = RepositoryRoot.Find();
if (folders.Count == 0)
    folders.AddRange(Directory.GetDirectories(Path.Combine(root, "src")).Where(d => Directory.GetFiles(d, "*.csproj").Length > 0).Order(StringComparer.Ordinal));

var total = 0;
foreach (var folder in folders)
{
    var project = SourceProject.Load(folder);
    var renames = FieldRenamer.Plan(project);
    foreach (var rename in renames)
        Console.WriteLine($"{Path.GetRelativePath(root, rename.File)}:{rename.Line}: {rename.Type}.{rename.OldName} -> {rename.NewName}");
    total += renames.Count;
    if (!check)
        FieldRenamer.Apply(project, renames);
}
Console.WriteLine(check ? $"{total} private field(s) without the leading underscore" : $"{total} private field(s) renamed");
return check && total > 0 ? 1 : 0;
