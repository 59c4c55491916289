namespace Trenchfire.Engine;

/// <summary>A named recipe for a fresh object tree. Instances bear the template's name.</summary>
public sealed class Template
{
    private readonly Func<World, GameObject> _build;

    /// <param name="name">The name instances bear.</param>
    /// <param name="build">Makes one unborn tree.</param>
    /// <param name="pooled">Destroyed instances are parked, deactivated, and handed out again by the next
    /// instantiation instead of building a fresh tree. Awake and Start then run once per tree; its components
    /// must set their state afresh in OnEnable.</param>
    public Template(string name, Func<World, GameObject> build, bool pooled = false)
    {
        Name = name;
        _build = build;
        Pooled = pooled;
    }

    public string Name { get; }
    public bool Pooled { get; }

    /// <summary>Builds the tree, not yet born: <see cref="World.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/> brings it to life.</summary>
    internal GameObject Build(World world)
    {
        var root = _build(world);
        root.Name = Name;
        return root;
    }

    public override string ToString() => Name;
}
