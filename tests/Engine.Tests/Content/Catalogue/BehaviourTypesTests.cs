/*
 * Checks which classes content may name as behaviours, and what happens when one simple name fits
 * two. The first test queries the shared FixtureContent.Types. The second builds two assemblies at
 * run time that both hold a Twin, then follows the clash from the lookup into the errors of a
 * catalogue load.
 */
using System.Reflection;
using System.Reflection.Emit;
using Engine.Content.Templates;
using Engine.Core;
using Engine.Drawing;
using Engine.Tests.Content.Catalogue.Fixtures;

namespace Engine.Tests.Content.Catalogue;

public class BehaviourTypesTests
{
    [Fact]
    public void Concrete_behaviours_with_a_public_parameterless_constructor_are_found_by_simple_name()
    {
        var types = FixtureContent.Types;
        Assert.True(types.TryGet("FixtureBrick", out var brick));
        Assert.Equal(typeof(FixtureBrick), brick);
        Assert.True(types.TryGet("FixtureDerived", out _));
        Assert.True(types.TryGet("SpriteRenderer", out var renderer));
        Assert.Equal(typeof(SpriteRenderer), renderer);
        Assert.True(types.TryGet("BoxCollider", out _));

        // FixtureAbstract is abstract, FixtureNeedsArgument has no parameterless constructor, and
        // FixtureLoot is not a behaviour.
        foreach (string excluded in new[] { "FixtureAbstract", "FixtureNeedsArgument", "Collider", "Behaviour", "FixtureLoot" })
            Assert.False(types.TryGet(excluded, out _), excluded);
        Assert.Empty(types.Conflicts);
    }

    [Fact]
    public void Two_behaviours_with_one_simple_name_are_a_conflict_that_the_catalogue_reports()
    {
        var types = BehaviourTypes.From(typeof(Behaviour).Assembly, MakeBehaviourAssembly("One", "Twin"), MakeBehaviourAssembly("Two", "Twin"));
        Assert.False(types.TryGet("Twin", out _));
        string conflict = Assert.Single(types.Conflicts);
        Assert.Contains("'Twin' is used by One.Twin (One), Two.Twin (Two)", conflict);
        Assert.Null(types.Find("Twin", out string problem));
        Assert.Contains("ambiguous", problem);

        // The base brick names FixtureBrick, which these types lack, so an empty template takes
        // its place.
        var source = FixtureContent.Source(("templates/twin.json", """{ "behaviours": [ { "type": "Twin" } ] }"""), ("templates/brick.json", "{}"));
        Engine.Content.ContentCatalogue.Load(source, types, new LayerTable(), out var errors);
        // The clash itself is filed under a made-up file name; the template that uses Twin gets an
        // error of its own.
        Assert.Contains(errors, e => e.File == "(behaviour types)" && e.Message == conflict);
        Assert.Contains(errors, e => e.File == "templates/twin.json" && e.Message.Contains("behaviour type 'Twin' is ambiguous: One.Twin, Two.Twin"));
    }

    /// <summary>
    /// Uses ns as assembly name, module name and namespace, which is why the conflict text reads
    /// One.Twin (One).
    /// </summary>
    static Assembly MakeBehaviourAssembly(string ns, string name)
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(ns), AssemblyBuilderAccess.Run);
        var type = assembly.DefineDynamicModule(ns).DefineType($"{ns}.{name}", TypeAttributes.Public | TypeAttributes.Sealed, typeof(Behaviour));
        type.DefineDefaultConstructor(MethodAttributes.Public);
        type.CreateType();
        return assembly;
    }
}
