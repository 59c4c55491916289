/*
 * Turns a finished battle's Replay into JSON text and such text back into a Replay. Write puts
 * down what it is given without checking it; the checks sit on the way in, where Read fetches the
 * text under a size cap and hands it to Parse. Parse stops at the first fault, so a caller gets
 * either a whole Replay or a ReplayFileException, on which ReplayStore moves the file aside. Both
 * directions share Format and the command names, so a change to either must suit both.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Trenchfire.Engine;
using Trenchfire.Progress;

namespace Trenchfire.Replays;

/// <summary>Why a replay file cannot be played, in words for the player.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>The replay file: one compact JSON object. Commands are stored as [tick, name, argument] triples, so a
/// five-minute battle takes a few kilobytes.</summary>
public static class ReplayFile
{
    /// <summary>
    /// Parse accepts this number and no other, so raising it makes files kept under the old number
    /// unreadable.
    /// </summary>
    public const int Format = 1;
    /// <summary>Far above any battle's file; a larger one is not ours.</summary>
    public const int Cap = 4 << 20;

    /// <summary>
    /// Built by running Name over the enum, so reading inverts writing without a second table.
    /// ToDictionary throws on a repeated key, so two commands must not share a name, and the
    /// ordinal comparer makes lookup case-sensitive: 'holdLine' is found, 'holdline' is not.
    /// </summary>
    private static readonly Dictionary<string, Command> Names = Enum.GetValues<Command>().ToDictionary(Name, c => c, StringComparer.Ordinal);

    /// <summary>
    /// These names are stored in files: Command.Speed gives 'speed'. Renaming an enum member
    /// changes its name here, and Parse then refuses that command in files written before.
    /// </summary>
    public static string Name(Command c) => c switch
    {
        Command.HoldLine => "holdLine",
        _ => c.ToString().ToLowerInvariant(),
    };

    public static string Write(Replay r)
    {
        var buffer = new MemoryStream();
        // Leaving this block disposes the writer, which flushes it; the buffer is complete only
        // after that.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteString("version", r.version);
            w.WriteString("content", r.content);
            w.WriteNumber("scene", r.scene);
            w.WriteString("sceneName", r.sceneName);
            w.WriteString("gameType", r.gameType.ToString());
            w.WriteStartObject("profile");
            w.WriteNumber("money", r.profile.money);
            w.WriteNumber("gem", r.profile.gem);
            w.WriteBoolean("saved", r.profile.saved);
            w.WriteNumber("difficulty", (int)r.profile.difficulty);
            w.WriteEndObject();
            w.WriteNumber("seed", r.seed);
            // Whole seconds in UTC: a local time of 14:30:05.9 at UTC+2 is written as 12:30:05Z.
            w.WriteString("recorded", r.recorded.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            w.WriteStartObject("saves");
            foreach (var (root, text) in r.saves.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(root, text);
            w.WriteEndObject();
            w.WriteStartArray("actions");
            foreach (var a in r.actions)
            {
                w.WriteStartArray();
                w.WriteNumberValue(a.tick);
                w.WriteStringValue(Name(a.command));
                w.WriteNumberValue(a.arg);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartObject("result");
            w.WriteString("winner", r.result.winner);
            w.WriteNumber("ticks", r.result.ticks);
            w.WriteNumber("stars", r.result.stars);
            w.WriteString("fingerprint", r.result.fingerprint);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads the file at <paramref name="path"/>; throws <see cref="ReplayFileException"/> saying why it
    /// cannot be played (missing, unreadable, damaged, of another format).</summary>
    public static Replay Read(string path)
    {
        var read = SafeFile.ReadText(path, Cap);
        if (read.IsMissing) throw new ReplayFileException("there is no such file");
        if (!read.IsText) throw new ReplayFileException("it " + read.Reason);
        return Parse(read.Text!);
    }

    public static Replay Parse(string text)
    {
        var obj = SafeFile.ParseObject(text, out var reason) ?? throw new ReplayFileException("it " + reason);
        try
        {
            var format = Int(obj, "format");
            // Checked before the other fields, so a file of another format is reported as that and
            // not as lacking some field.
            if (format != Format)
                throw new ReplayFileException($"it is a replay of format {format.ToString(CultureInfo.InvariantCulture)}, which this game does not read");
            var scene = Int(obj, "scene");
            if (scene < 1) throw new ReplayFileException("its scene is not a battle");
            var gameType = Str(obj, "gameType") switch
            {
                "story" => Library.gameType.story,
                "sandbox" => Library.gameType.sandbox,
                var other => throw new ReplayFileException($"its game type '{other}' is unknown"),
            };
            if (obj["profile"] is not JsonObject p) throw new ReplayFileException("it holds no profile");
            var difficulty = Int(p, "difficulty");
            // A cast from int to an enum accepts any number, so this test is what keeps an
            // undefined difficulty out of the profile.
            if (!Enum.IsDefined((Library.difficulty)difficulty)) throw new ReplayFileException("its difficulty is unknown");
            var profile = new SaveManager.Profile(Int(p, "money"), Int(p, "gem"),
                p["saved"] is JsonValue sv && sv.TryGetValue<bool>(out var saved) ? saved : throw new ReplayFileException("its profile's 'saved' is missing"),
                (Library.difficulty)difficulty, gameType);
            if (!DateTime.TryParse(Str(obj, "recorded"), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var recorded))
                throw new ReplayFileException("its date cannot be read");

            var saves = new Dictionary<string, string>(StringComparer.Ordinal);
            if (obj["saves"] is not JsonObject savesObj) throw new ReplayFileException("it holds no records");
            foreach (var (root, node) in savesObj)
            {
                // ReplayService.Begin turns each root into a file path, so the name is judged
                // before it enters the Replay.
                if (!SaveStore.IsValidRoot(root)) throw new ReplayFileException($"it holds a record named '{root}', which no record may be named");
                var record = node is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new ReplayFileException($"its record '{root}' is not text");
                // Parsed only to prove it is a JSON object; the text itself is kept as it stood.
                if (SafeFile.ParseObject(record, out _) is null) throw new ReplayFileException($"its record '{root}' is damaged");
                saves[root] = record;
            }

            var actions = new List<PlayerAction>();
            if (obj["actions"] is not JsonArray list) throw new ReplayFileException("it holds no commands");
            var last = 0;
            foreach (var item in list)
            {
                if (item is not JsonArray { Count: 3 } triple) throw new ReplayFileException($"command {actions.Count + 1} is not [tick, name, argument]");
                var tick = triple[0]!.GetValue<int>();
                var name = triple[1]!.GetValue<string>();
                var arg = triple[2]!.GetValue<float>();
                // Ticks may repeat but not fall, and last starts at 0, so a negative first tick is
                // refused too. With ticks 30, 30, 29 the third throws: two actions are held by
                // then, so the message says command 3.
                if (tick < last) throw new ReplayFileException($"command {actions.Count + 1} comes before the one ahead of it");
                if (!Names.TryGetValue(name, out var command)) throw new ReplayFileException($"command {actions.Count + 1} ('{name}') is unknown");
                // A number beyond float's range, such as 1e999, can arrive as infinity.
                if (!float.IsFinite(arg)) throw new ReplayFileException($"command {actions.Count + 1} has no usable argument");
                actions.Add(new PlayerAction(tick, command, arg));
                last = tick;
            }

            if (obj["result"] is not JsonObject res) throw new ReplayFileException("it holds no result");
            var result = new ReplayResult(Str(res, "winner"), Int(res, "ticks"), Int(res, "stars"), Str(res, "fingerprint"));
            // Here last is the final command's tick, or 0 without commands. A command at 900
            // passes with an end at 900 and fails with one at 899.
            if (result.ticks < last) throw new ReplayFileException("its commands go on after its end");
            return new Replay(scene, Str(obj, "sceneName"), profile, Int(obj, "seed"), Str(obj, "content"), Str(obj, "version"),
                recorded, saves, actions, result);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or NullReferenceException or ArgumentException)
        {
            // Reached when a triple holds a null or a value of the wrong kind, or when JsonObject
            // meets a repeated key. ReplayFileException derives straight from Exception, so the
            // filter lets the messages thrown above pass unchanged.
            throw new ReplayFileException("it is damaged (" + e.Message.TrimEnd('.') + ")");
        }
    }

    /// <summary>
    /// A missing key, a JSON null, text, a fraction such as 1.5 and a number beyond int's range all
    /// end in the same throw.
    /// </summary>
    private static int Int(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : throw new ReplayFileException($"its '{key}' is missing or not a whole number");

    private static string Str(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new ReplayFileException($"its '{key}' is missing or not text");
}
