using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Trenchfire.Engine;

namespace Trenchfire.Tests;

/// <summary>The README's room rule: scene builders live in game/scenes/ (and look templates in game/looks/), components
/// in their subsystem's folder. Folders are told apart by namespace, which the first test keeps equal to the folder.</summary>
public class LayoutTests
{
    private static readonly Assembly Game = typeof(GameServices).Assembly;

    /// <summary>Every folder of game/ and the namespace its files declare.</summary>
    private static readonly Dictionary<string, string> Rooms = new()
    {
        [""] = "Trenchfire", ["ads"] = "Trenchfire.Ads", ["battle"] = "Trenchfire.Battle", ["content"] = "Trenchfire.Content",
        ["diagnostics"] = "Trenchfire.Diagnostics", ["economy"] = "Trenchfire.Economy", ["enemy"] = "Trenchfire.Enemy",
        ["frontend"] = "Trenchfire.Frontend", ["looks"] = "Trenchfire.Looks", ["progress"] = "Trenchfire.Progress",
        ["replay"] = "Trenchfire.Replays", ["scenes"] = "Trenchfire.Scenes", ["ui"] = "Trenchfire.Ui",
    };

    private static readonly string[] BuilderRooms = { "Trenchfire.Scenes", "Trenchfire.Looks" };

    [Fact]
    public void Every_file_declares_its_folders_namespace()
    {
        var game = GameFolder();
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var folder = Path.GetRelativePath(game, Path.GetDirectoryName(file)!).Replace('\\', '/');
            if (folder.StartsWith("obj", StringComparison.Ordinal) || folder.StartsWith("bin", StringComparison.Ordinal)) continue;
            if (folder == ".") folder = "";
            var declared = Regex.Match(File.ReadAllText(file), @"^namespace ([\w.]+)", RegexOptions.Multiline).Groups[1].Value;
            var expected = Rooms.GetValueOrDefault(folder, $"(no room for game/{folder}/ in this test)");
            if (declared != expected) wrong.Add($"{Path.GetRelativePath(game, file)}: namespace {declared}, not {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static string GameFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "game", "Game.csproj"))) return Path.Combine(d.FullName, "game");
        throw new DirectoryNotFoundException("game/ not found above the test binaries");
    }

    [Fact]
    public void No_component_lives_among_the_scene_builders()
    {
        var found = Game.GetTypes()
            .Where(t => t.Namespace == "Trenchfire.Scenes" && typeof(Component).IsAssignableFrom(t))
            .Select(t => t.FullName).ToList();
        Assert.True(found.Count == 0, "components among the builders: " + string.Join(", ", found));
    }

    /// <summary>A builder is a static class that puts one of the game's own components on an object
    /// (<c>AddComponent</c> of a component type declared in the game), in its own methods, lambdas or local functions:
    /// that is what assembling a scene is, and what neither a helper that only reads or computes nor the widget kit
    /// (which adds only the engine's widgets) does. Components themselves may add components as they run.</summary>
    [Fact]
    public void Builders_live_only_among_the_scenes_and_the_looks()
    {
        var found = Game.GetTypes()
            .Where(t => !t.IsNested && t.IsAbstract && t.IsSealed && !BuilderRooms.Contains(t.Namespace))
            .Where(t => AddedComponents(t).Any())
            .Select(t => $"{t.FullName} adds {string.Join(", ", AddedComponents(t).Distinct().Select(c => c.Name))}").ToList();
        Assert.True(found.Count == 0, "builders outside game/scenes/ and game/looks/:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_builder_test_knows_a_builder()
    {
        // Were the scan to miss calls (lambdas, generic instantiations), the test above would pass for nothing.
        var battleHud = Game.GetType("Trenchfire.Scenes.BattleHud", throwOnError: true)!;
        Assert.NotEmpty(AddedComponents(battleHud));
        Assert.Empty(AddedComponents(Game.GetType("Trenchfire.Ui.UiKit", throwOnError: true)!));
    }

    // The game's component types that the type's methods (and its compiler-made closures) add to objects.
    private static IEnumerable<Type> AddedComponents(Type type)
    {
        foreach (var t in WithGenerated(type))
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                foreach (var called in Calls(m))
                    if (called is MethodInfo { Name: "AddComponent", IsGenericMethod: true } add
                        && add.DeclaringType == typeof(GameObject)
                        && add.GetGenericArguments()[0] is { } c && c.Assembly == Game && typeof(Component).IsAssignableFrom(c))
                        yield return c;
    }

    private static IEnumerable<Type> WithGenerated(Type type)
    {
        yield return type;
        foreach (var n in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            if (n.GetCustomAttribute<CompilerGeneratedAttribute>() is not null)
                foreach (var t in WithGenerated(n)) yield return t;
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    // The methods a method body calls, read from its IL.
    private static IEnumerable<MethodBase> Calls(MethodInfo method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var generics = (method.DeclaringType?.GetGenericArguments() ?? Type.EmptyTypes, method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes);
        for (var i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            var op = OpCodesByValue[value];
            i += op.Size;
            if (op.OperandType == OperandType.InlineMethod)
            {
                var token = BitConverter.ToInt32(il, i);
                var called = method.Module.ResolveMethod(token, generics.Item1, generics.Item2);
                if (called is not null) yield return called;
            }
            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
    }
}
