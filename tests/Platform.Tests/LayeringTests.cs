using Trenchfire.Engine;
using Trenchfire.Platform;

namespace Trenchfire.Tests.Platform;

/// <summary>The stand-ins sit between the engine and the game: they use the engine, and the engine knows nothing of them.</summary>
public class LayeringTests
{
    private static string[] OurReferences(System.Reflection.Assembly a) =>
        a.GetReferencedAssemblies().Select(r => r.Name!).Where(n => n.StartsWith("Trenchfire")).Order().ToArray();

    [Fact]
    public void The_platform_uses_the_engine_only()
    {
        Assert.Equal(new[] { "Trenchfire.Engine" }, OurReferences(typeof(LocalAdNetwork).Assembly));
    }

    [Fact]
    public void The_engine_holds_no_stand_in_and_references_none_of_our_other_assemblies()
    {
        var engine = typeof(World).Assembly;
        Assert.Empty(OurReferences(engine));
        Assert.DoesNotContain(engine.GetTypes(), t => t.Namespace?.Contains("Platform") == true);
    }
}
