namespace Trenchfire.Engine;

/// <summary>A named recipe for a fresh object tree. Instances bear the template's name.</summary>
public sealed class Template
{
    private readonly Func<World, GameObject> _build;

    public Template(string name, Func<World, GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    /// <summary>Builds the tree, not yet born: <see cref="World.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/> brings it to life.</summary>
    internal GameObject Build(World world)
    {
        var root = _build(world);
        root.name = name;
        return root;
    }

    public override string ToString() => name;
}
