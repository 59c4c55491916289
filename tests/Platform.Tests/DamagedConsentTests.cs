/*
 * Puts a damaged or unreadable consent file where the advert network keeps its answer, then builds
 * a new network over it and checks what it does. Restart plays the part of a new start of the
 * game, and AnswerTheDialog takes the player's path through the consent form to a refusal. The
 * tests then look at the files on disk and at the kit's log lines.
 */
using Trenchfire.Engine;
using Trenchfire.Platform;

namespace Trenchfire.Tests.Platform;

/// <summary>A consent answer file the player's machine damaged: never a crash, the question asked again,
/// the file kept aside byte for byte before the new answer replaces it.</summary>
public class DamagedConsentTests
{
    /// <summary>
    /// The rows carry only names, and BytesOf turns a name back into bytes. "no answer" is added to
    /// the shared list because it is valid JSON whose value is a string where a boolean belongs.
    /// </summary>
    public static TheoryData<string> Damage()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in DamagedFiles.Texts) data.Add(name);
        data.Add("no answer");
        return data;
    }

    private static byte[] BytesOf(string damage) =>
        damage == "no answer" ? DamagedFiles.Utf8("""{"personalised":"yes"}""") : DamagedFiles.Texts.Single(t => t.name == damage).bytes;

    private static string Aside(PlatformKit kit) => Path.Combine(kit.dataDir, SafeFile.AsideFolderName);

    /// <summary>
    /// The deadline covers construction, so a network that blocks while reading the file fails the
    /// test rather than hanging it.
    /// </summary>
    private static void Restart(PlatformKit kit) =>
        kit.network = DamagedFiles.WithinDeadline(() => kit.NewNetwork());

    /// <summary>
    /// The status must be known before the form can be shown, and Required here proves that the
    /// damaged file did not count as an answer. The final Settle lets the click on Decline take
    /// effect, after which the file should read false.
    /// </summary>
    private static void AnswerTheDialog(PlatformKit kit)
    {
        kit.network.UpdateConsentInfo(new ConsentRequestParameters(), _ => { });
        kit.Settle();
        Assert.Equal(ConsentStatus.Required, kit.network.ConsentStatus);
        kit.network.LoadAndShowConsentFormIfRequired(_ => { });
        kit.Settle();
        kit.Click(kit.network.ConsentDialog!, "Decline");
        kit.Settle();
    }

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_answer_is_kept_aside_and_the_dialog_asks_again(string damage)
    {
        using var kit = new PlatformKit();
        var bytes = BytesOf(damage);
        File.WriteAllBytes(kit.network.ConsentFile, bytes);

        Restart(kit);
        Assert.Null(kit.network.Personalised);
        AnswerTheDialog(kit);

        // Exactly one copy may be kept, with the damaged bytes unchanged, and one log line must
        // name both paths so that the copy can be found.
        var kept = Assert.Single(Directory.GetFiles(Aside(kit)));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.Contains(kit.Lines(), l => l.Contains(kit.network.ConsentFile) && l.Contains(kept));
        Assert.Equal("""{"personalised":false}""", File.ReadAllText(kit.network.ConsentFile));
    }

    [Theory]
    [InlineData("a duplicate key")]
    [InlineData("a lone surrogate in a value")]
    public void A_damaged_answer_that_cannot_be_kept_aside_is_never_overwritten(string damage)
    {
        using var kit = new PlatformKit();
        var bytes = BytesOf(damage);
        File.WriteAllBytes(kit.network.ConsentFile, bytes);
        // An ordinary file at the folder's path stops the folder from being created, so keeping
        // the damaged file aside must fail.
        File.WriteAllText(Aside(kit), "a file where the folder should be");

        Restart(kit);
        AnswerTheDialog(kit);
        // Resetting is a second way to lose the file, so the bytes must survive it as well as the
        // new answer.
        kit.network.ResetConsent();

        Assert.Equal(bytes, File.ReadAllBytes(kit.network.ConsentFile));
        Assert.Contains(kit.Lines(), l => l.Contains("could not be kept aside"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to a fifo")]
    [InlineData("folder")]
    public void A_fifo_a_device_or_a_folder_in_the_answers_place_does_not_block_start_up(string kind)
    {
        using var kit = new PlatformKit();
        // Opening a fifo to read waits for a writer, and /dev/zero never reaches an end, so a
        // plain read of either would not return.
        DamagedFiles.PlaceSpecial(kit.network.ConsentFile, kind);

        Restart(kit);

        Assert.Null(kit.network.Personalised);
        Assert.Contains(kit.Lines(), l => l.Contains("asking again"));
    }

    [Fact]
    public void A_start_removes_what_an_answer_write_killed_before_its_rename_left()
    {
        using var kit = new PlatformKit();
        var dir = Path.GetDirectoryName(kit.network.ConsentFile)!;
        var abandoned = Path.Combine(dir, $".{LocalAdNetwork.ConsentFileName}.999999999.0123456789abcdef0123456789abcdef.tmp");
        // This differs from the abandoned file only in the name it was written for. It must
        // survive, since clearing up may touch only the consent file's own leftovers, hence the
        // count of 1 in the log.
        var other = Path.Combine(dir, ".settings.json.999999999.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(abandoned, "{\"pers");
        File.WriteAllText(other, "");

        Restart(kit);

        Assert.False(File.Exists(abandoned));
        Assert.True(File.Exists(other));
        Assert.Contains(kit.Lines(), l => l.Contains("removed 1 temporary file"));
    }
}
