using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Trailcast.Tools.FieldNames;

/// <summary>One field to rename, where it is declared.</summary>
internal sealed record FieldRename(IFieldSymbol Field, string File, int Line, string Type, string OldName, string NewName);

/// <summary>
/// Finds the private instance fields whose name starts with a lower-case letter and gives each a
/// leading underscore, at its declaration and every use the compiler binds to it (an m_ field keeps
/// its prefix, the other accepted form). A "this." before the field goes with the rename. A field whose new
/// name is taken in its type is left as it is and named on the error output.
/// </summary>
internal static class FieldRenamer
{
    public static List<FieldRename> Plan(SourceProject project)
    {
        var renames = new List<FieldRename>();
        foreach (var tree in project.Compilation.SyntaxTrees)
        {
            var model = project.Compilation.GetSemanticModel(tree);
            foreach (var declarator in tree.GetRoot().DescendantNodes().OfType<VariableDeclaratorSyntax>())
            {
                if (declarator.Parent?.Parent is not FieldDeclarationSyntax)
                    continue;
                if (model.GetDeclaredSymbol(declarator) is not IFieldSymbol field || !NeedsRename(field))
                    continue;
                var newName = "_" + field.Name;
                if (field.ContainingType.GetMembers(newName).Length > 0)
                {
                    Console.Error.WriteLine($"{tree.FilePath}: {field.ContainingType.Name}.{field.Name} is left: {newName} is taken");
                    continue;
                }
                var line = declarator.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                renames.Add(new FieldRename(field, tree.FilePath, line, field.ContainingType.Name, field.Name, newName));
            }
        }
        return renames;
    }

    public static void Apply(SourceProject project, IReadOnlyList<FieldRename> renames)
    {
        if (renames.Count == 0)
            return;
        var byField = renames.ToDictionary(r => r.Field, r => r.NewName, SymbolEqualityComparer.Default);
        foreach (var tree in project.Compilation.SyntaxTrees)
        {
            var model = project.Compilation.GetSemanticModel(tree);
            var changes = new List<TextChange>();
            foreach (var token in tree.GetRoot().DescendantTokens())
            {
                if (token.ValueText.Length == 0 || !char.IsLower(token.ValueText[0]) || token.Parent is null)
                    continue;
                var symbol = token.Parent switch
                {
                    VariableDeclaratorSyntax declarator when declarator.Identifier == token => model.GetDeclaredSymbol(declarator),
                    IdentifierNameSyntax name => model.GetSymbolInfo(name).Symbol,
                    _ => null,
                };
                if (symbol is not IFieldSymbol field || !byField.TryGetValue(field.OriginalDefinition, out var newName))
                    continue;
                // "this." told the field from a parameter of its name; the underscore now does.
                var span = token.Parent.Parent is MemberAccessExpressionSyntax { Expression: ThisExpressionSyntax } access && access.Name == token.Parent
                    ? access.Span
                    : token.Span;
                changes.Add(new TextChange(span, newName));
            }
            if (changes.Count > 0)
                File.WriteAllText(tree.FilePath, tree.GetText().WithChanges(changes).ToString());
        }
    }

    // Private, not static and not constant, spelt in bare camelCase; the generated backing fields of
    // properties and primary constructors are not the source's own.
    private static bool NeedsRename(IFieldSymbol field) =>
        field.DeclaredAccessibility == Accessibility.Private && !field.IsStatic && !field.IsConst && !field.IsImplicitlyDeclared
        && field.Name.Length > 0 && char.IsLower(field.Name[0]) && !field.Name.StartsWith("m_", StringComparison.Ordinal);
}
