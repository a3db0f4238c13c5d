/*
 * Compiles a small program around each statement, runs the ConditionalAccessOnEngineObject
 * analyzer over it and compares what it reports with the expected text. Analyze returns one string
 * per report, in source order, and the test joins them with commas, so an empty expectation means
 * that nothing was reported.
 */
using Ironstrike.Analyzers;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Ironstrike.Engine.Tests.Analyzers;

public class ConditionalAccessRuleTests
{
    [Theory]
    // a statement in a method with `GameObject? go`, `Transform? t`, `string? s` → the text before each reported '?'
    [InlineData("go?.SetActive(true);", "go")]
    [InlineData("var p = t?.parent;", "t")]                                     // any engine type
    [InlineData("var p = go?.GetComponent<Transform>()?.position;", "go,.GetComponent<Transform>()")]
    [InlineData("var n = Holder.instance?.name;", "Holder.instance")]          // a class-wide reference
    [InlineData("go.OrNull()?.SetActive(true);", "")]                          // the checked form
    [InlineData("var p = go.OrNull()?.GetComponent<Transform>().OrNull()?.position;", "")]
    [InlineData("if (go) go.SetActive(true);", "")]
    [InlineData("var n = s?.Length;", "")]                                      // not an engine object
    [InlineData("var n = go is { } g ? g.name : null;", "")]
    public void Conditional_access_on_an_engine_object_is_refused_unless_it_went_through_OrNull(string statement, string reported)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the C#
        // source stay as they are.
        string source = $$"""
            using Ironstrike.Engine;
            sealed class Holder : Behaviour { public static Holder? instance; }
            static class Probe
            {
                static void Run(GameObject? go, Transform? t, string? s)
                {
                    {{statement}}
                }
            }
            """;
        var found = Analyze(source);
        Assert.Equal(reported, string.Join(",", found));
    }

    static List<string> Analyze(string source)
    {
        var tree = CSharpSyntaxTree.ParseText(source);
        // The runtime's own list of platform assemblies supplies the base types, and the engine's
        // assembly is added so that GameObject and Transform resolve to the real ones.
        var refs = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(EngineObject).Assembly.Location));
        var compilation = CSharpCompilation.Create("Probe", [tree], refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        // A statement that does not compile may leave its types unknown and the analyzer silent,
        // which would look like a pass in the rows that expect nothing.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var diagnostics = compilation.WithAnalyzers([new ConditionalAccessOnEngineObject()]).GetAnalyzerDiagnosticsAsync().Result;
        // The reported expression is cut out of the message between "on '" and "' (", so the
        // analyzer's wording must keep that form. Sorting by position makes the order of a chained
        // access predictable.
        return diagnostics
            .Where(d => d.Id == ConditionalAccessOnEngineObject.Id)
            .OrderBy(d => d.Location.SourceSpan.Start)
            .Select(d => System.Text.RegularExpressions.Regex.Match(d.GetMessage(System.Globalization.CultureInfo.InvariantCulture), "on '(.*?)' \\(").Groups[1].Value)
            .ToList();
    }
}
