/*
 * Runs ComponentTableGenerator in memory on short C# sources and checks its diagnostics and the
 * code it writes. Both tests go through Generate, which compiles nothing to disk and returns the
 * two results together. The assertions look for pieces of the generated text, so a change to the
 * generator's wording or naming has to be matched here.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Rockfall.Generator;
using Rockfall.Platform.Scenes;
using Xunit;

namespace Rockfall.Tests.Core;

/// <summary>The component generator run on small sources: what it writes, and what it refuses with a build error.</summary>
public class ComponentGeneratorTests
{
    /// <summary>
    /// The diagnostics are the generator's own: ordinary compile errors in the sample do not show
    /// up in them.
    /// </summary>
    private static (ImmutableArray<Diagnostic> Diagnostics, string Source) Generate(string code)
    {
        // The runtime lists here the paths of the assemblies it was started with, so the sample
        // compiles against the same framework as the tests.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p)).ToList();
        references.Add(MetadataReference.CreateFromFile(typeof(Component).Assembly.Location));
        // Unsafe code is allowed for the pointer field case. The assembly name "Sample" returns in
        // the generated accessor type names.
        var compilation = CSharpCompilation.Create("Sample", [CSharpSyntaxTree.ParseText(code)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));
        var driver = CSharpGeneratorDriver.Create(new ComponentTableGenerator()).RunGenerators(compilation);
        var result = driver.GetRunResult();
        return (result.Diagnostics, string.Concat(result.GeneratedTrees.Select(t => t.ToString())));
    }

    /// <summary>
    /// In the RF0001 cases the field's type is private, once directly and once as a type argument.
    /// RF0002 is for a generic component, RF0003 for a pointer field.
    /// </summary>
    [Theory]
    [InlineData("class C : Component { private struct Secret { } private Secret kept; }", "RF0001")]
    [InlineData("class C : Component { private enum Mood { A } private System.Collections.Generic.List<Mood> moods; }", "RF0001")]
    [InlineData("class C<T> : Component { }", "RF0002")]
    [InlineData("unsafe class C : Component { private int* p; }", "RF0003")]
    public void AFieldOrTypeTheTableCannotHandleIsABuildError(string code, string id)
    {
        var (diagnostics, _) = Generate("using Rockfall.Platform.Scenes;\n" + code);
        // Exactly one diagnostic is expected, so a second report for the same field fails the test
        // as well.
        var error = Assert.Single(diagnostics);
        Assert.Equal(id, error.Id);
        Assert.Equal(DiagnosticSeverity.Error, error.Severity);
    }

    [Fact]
    public void AnOrdinaryComponentIsRegisteredWithItsMethodsFieldsAndSteps()
    {
        var (diagnostics, source) = Generate("""
            using Rockfall.Platform.Scenes;
            namespace N;
            public class Outer
            {
                private sealed class Hidden : Component { private int n; private void Tick() { } }
            }
            internal sealed class Plain : Component
            {
                internal enum Mood { A }
                private Mood mood;
                public int Speed { get; set; }
                private readonly int fixedOnce = 1;
                protected internal override void PhysicsStep() { }
                private void Fire() { }
            }
            """);
        Assert.Empty(diagnostics);
        Assert.Contains("ComponentTable.Add(C_N_Plain.Info())", source);
        Assert.Contains("ComponentTable.Add(C_N_Outer_Hidden.Info())", source);
        Assert.Contains("Name = \"Fire\"", source);
        Assert.Contains("case \"Fire\":", source);
        Assert.Contains("Name = \"mood\"", source);
        // An auto-property is stored under the name of its backing field, not as "Speed".
        Assert.Contains("Name = \"<Speed>k__BackingField\"", source);
        // The readonly field must be left out entirely.
        Assert.DoesNotContain("fixedOnce", source);
        Assert.Contains("ComponentSteps.PhysicsStep", source);
        // A private class is named to its accessors by its metadata name.
        Assert.Contains("[UnsafeAccessorType(\"N.Outer+Hidden, Sample\")] object self", source);
    }
}
