using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Trailcast.Analyzers;

/// <summary>
/// A private instance field carries a leading underscore (_metricsListVariable), or the m_ prefix
/// where its design-time name has one (m_LaunchParameters); a bare camelCase name reads like a local
/// or a parameter. The editor's own naming rule cannot accept two prefixes at once, hence this one.
/// tools/FieldNames renames the fields it finds.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class PrivateFieldNameAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "TC1001";

    private static readonly DiagnosticDescriptor Rule = new(
        Id,
        "A private field carries a leading underscore or the m_ prefix",
        "The private field '{0}' is spelt in bare camelCase: name it '_{0}' (tools/FieldNames renames it)",
        "Naming",
        DiagnosticSeverity.Warning,
        isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSymbolAction(Check, SymbolKind.Field);
    }

    private static void Check(SymbolAnalysisContext context)
    {
        var field = (IFieldSymbol)context.Symbol;
        if (IsBareCamelCase(field))
            context.ReportDiagnostic(Diagnostic.Create(Rule, field.Locations[0], field.Name));
    }

    /// <summary>Private, of an instance, not a constant, written in the source, and starting with a lower-case letter other than the m_ prefix.</summary>
    public static bool IsBareCamelCase(IFieldSymbol field) =>
        field.DeclaredAccessibility == Accessibility.Private && !field.IsStatic && !field.IsConst && !field.IsImplicitlyDeclared
        && field.Name.Length > 0 && char.IsLower(field.Name[0]) && !field.Name.StartsWith("m_", StringComparison.Ordinal);
}
