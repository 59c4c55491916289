using Trenchfire.Engine;

namespace Trenchfire.Tests;

/// <summary>Pressing on-screen controls as the player would, for the test projects that build UI without a window.</summary>
internal static class ScreenClicks
{
    /// <summary>Presses and releases the mouse over the named control under <paramref name="root"/>, a frame each.</summary>
    public static void Click(World world, GameObject root, string name)
    {
        var go = Find(root, name) ?? throw new InvalidOperationException($"no '{name}' under {root.Name}");
        world.Ui.Layout();
        var el = world.Ui.Elements.Find(e => e.GameObject == go);
        Assert.NotNull(el.GameObject);
        world.Input.MousePosition = el.Rect.Center;
        world.Input.SetMouseButton(true);
        world.Step();
        world.Input.SetMouseButton(false);
        world.Step();
    }

    /// <summary>The object of that name: <paramref name="root"/> itself or the first below it, depth first.</summary>
    public static GameObject? Find(GameObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Transform)
            if (Find(child.GameObject, name) is { } found) return found;
        return null;
    }
}
