/*
 * Reports an error where '?.' or '?[' is used on a value whose static type is the engine object
 * class or derives from it. Initialize looks that class up once per compilation and passes its
 * symbol to Check, which runs for each conditional access. The analyzer keeps no mutable state of
 * its own, which is what allows the concurrent execution it asks for.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Ironstrike.Analyzers;

/// <summary>
/// <c>x?.M()</c> on an engine object tests the reference only: a destroyed object is still a
/// reference, so the call goes through. The object's own check (<c>if (x)</c>, <c>x != null</c>)
/// sees destruction.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class ConditionalAccessOnEngineObject : DiagnosticAnalyzer
{
    public const string Id = "IS0001";

    /// <summary>
    /// Both names are matched as text, so moving or renaming either class means changing them here.
    /// </summary>
    const string EngineObjectName = "Ironstrike.Engine.EngineObject";

    const string OrNullHolder = "Ironstrike.Engine.EngineObjectExtensions";

    static readonly DiagnosticDescriptor Rule = new(
        Id,
        "'?.' on an engine object",
        "'?.' on '{0}' ({1}) skips the destroyed-object check; test it with 'if (x)' or write 'x.OrNull()?.'",
        "Reliability",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A destroyed engine object is not a null reference, so '?.' still calls into it.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => [Rule];

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            // Null when the compilation does not know the engine; nothing is then registered.
            var engineObject = start.Compilation.GetTypeByMetadataName(EngineObjectName);
            if (engineObject is null)
                return;
            start.RegisterSyntaxNodeAction(c => Check(c, engineObject), SyntaxKind.ConditionalAccessExpression);
        });
    }

    static void Check(SyntaxNodeAnalysisContext context, INamedTypeSymbol engineObject)
    {
        // The symbol is checked as well as the name, so an unrelated method called OrNull does not
        // exempt the access.
        var access = (ConditionalAccessExpressionSyntax)context.Node;
        // x.OrNull()?.M() is the checked form: OrNull gives null for a destroyed object.
        if (access.Expression is InvocationExpressionSyntax call
            && context.SemanticModel.GetSymbolInfo(call, context.CancellationToken).Symbol is IMethodSymbol { Name: "OrNull" } method
            && method.ContainingType.ToDisplayString() == OrNullHolder)
            return;
        var type = context.SemanticModel.GetTypeInfo(access.Expression, context.CancellationToken).Type;
        // Starts at the type itself and climbs its bases, so indirect subclasses are found too.
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t, engineObject))
            {
                // Marks just the operator, and names the receiver's own type, not the base class
                // that matched.
                context.ReportDiagnostic(Diagnostic.Create(Rule, access.OperatorToken.GetLocation(), access.Expression.ToString(), type!.Name));
                return;
            }
        }
    }
}
