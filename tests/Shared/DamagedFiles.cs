using System.Runtime.InteropServices;
using System.Text;

namespace Trenchfire.Tests;

/// <summary>The ways a player's state file can be damaged, and a deadline for reads that must not block.</summary>
internal static class DamagedFiles
{
    /// <summary>Damage that leaves bytes a reader cannot use whole; each must be kept aside exactly.</summary>
    public static readonly (string name, byte[] bytes)[] Texts =
    [
        ("not json", Utf8("not json")),
        ("truncated", Utf8("{\"ints\":{\"qualityLevel\":3}")),
        ("an array", Utf8("[1,2]")),
        ("a duplicate key", Utf8("{\"personalised\":true,\"personalised\":true}")),
        ("a lone surrogate in a value", Utf8("{\"personalised\":\"\\ud800\"}")),
        ("a lone surrogate in a name", Utf8("{\"\\udc00\":true}")),
        ("a number beyond a double", Utf8("{\"money\":-1e400}")),
        ("deep nesting", Utf8(new string('[', 5000) + new string(']', 5000))),
        ("binary", [0x7B, 0xFF, 0xFE, 0x00, 0xC3, 0x28, 0x7D]),
        ("a BOM then junk", [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'x']),
        ("NaN", Utf8("{\"floats\":{\"music\":NaN}}")),
    ];

    public static byte[] Utf8(string s) => new UTF8Encoding(false).GetBytes(s);

    /// <summary>Places a named kind of entry that is not a regular file at <paramref name="path"/>.</summary>
    public static void PlaceSpecial(string path, string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "fifo":
                Assert.Equal(0, mkfifo(path, 0b110_110_110));
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a fifo":
                Assert.Equal(0, mkfifo(path + ".pipe", 0b110_110_110));
                File.CreateSymbolicLink(path, path + ".pipe");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    public static readonly string[] Specials = ["fifo", "link to /dev/zero", "link to a fifo", "folder"];

    /// <summary>Runs <paramref name="work"/> and fails the test, rather than hanging it, if it never returns.</summary>
    public static T WithinDeadline<T>(Func<T> work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the read blocked");
        return task.Result;
    }

    public static void WithinDeadline(Action work) => WithinDeadline(() => { work(); return 0; });

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
