/*
 * Steps a slide show by hand and checks where its pictures stand and which one is visible. Show
 * builds a world with the pictures as children of one object, and Steps then advances it by whole
 * fixed steps, so positions can be worked out as speed times steps. Pictures with an even index
 * run from Start to End and odd ones from End to Start. The distance is 10, so a speed of 1 takes
 * ten steps for each picture.
 */
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Frontend;

namespace Trenchfire.Tests.Frontend;

/// <summary>The slide show, one fixed step a frame: pictures slide in turn, even ones out and odd ones back.</summary>
public sealed class ImageMovementTests
{
    private static readonly Vector3 Start = Vector3.Zero, End = new(10, 0, 0);

    /// <summary>
    /// The fields are filled in before Bear, so the show has its pictures and path when it comes to
    /// life. The start offset moves the first picture alone.
    /// </summary>
    private static (World world, ImageMovement show, GameObject[] pictures) Show(int pictures, float speed, float start = 0)
    {
        var world = new World();
        var go = world.CreateObject("SlideShow");
        var images = new GameObject[pictures];
        for (var i = 0; i < pictures; i++) images[i] = go.AddChild("Picture" + i);
        images[0].Transform.LocalPosition = new Vector3(start, 0, 0);
        var show = go.AddComponent<ImageMovement>();
        (show.startPos, show.EndPos, show.speed, show.Images) = (Start, End, speed, images);
        world.Bear(go);
        return (world, show, images);
    }

    /// <summary>
    /// Each tick lasts exactly one fixed step, so n ticks move a picture n times.
    /// </summary>
    private static void Steps(World world, int n)
    {
        for (var i = 0; i < n; i++) world.Tick(world.Time.FixedDeltaTime);
    }

    /// <summary>
    /// Returns the indexes of the pictures switched on, so that one assertion covers both the one
    /// in view and the hidden rest.
    /// </summary>
    private static int[] Shown(GameObject[] pictures) => pictures.Select((p, i) => (p, i)).Where(x => x.p.ActiveSelf).Select(x => x.i).ToArray();

    [Fact]
    public void Three_pictures_slide_out_back_and_out_then_the_first_comes_again()
    {
        var (world, show, pics) = Show(3, speed: 1);

        Steps(world, 9);
        Assert.Equal((0, new Vector3(9, 0, 0)), (show.currentImage, pics[0].Transform.LocalPosition));
        // The tenth step brings the picture from 9 to 10, and in that same step the next one is
        // shown at End, where an odd picture begins.
        Steps(world, 1);
        Assert.Equal((1, End), (show.currentImage, pics[1].Transform.LocalPosition));
        Assert.Equal([1], Shown(pics));
        Assert.Equal(End, pics[0].Transform.LocalPosition);

        // The second picture runs backwards, so four steps take it from 10 to 6.
        Steps(world, 4);
        Assert.Equal(new Vector3(6, 0, 0), pics[1].Transform.LocalPosition);
        Steps(world, 6);
        Assert.Equal((2, Start), (show.currentImage, pics[2].Transform.LocalPosition));
        Assert.Equal([2], Shown(pics));

        // After the third picture the index wraps to 0, and the first one is put back at Start
        // instead of staying at End, where it had stopped.
        Steps(world, 10);
        Assert.Equal((0, Start), (show.currentImage, pics[0].Transform.LocalPosition));
        Assert.Equal([0], Shown(pics));
        Steps(world, 3);
        Assert.Equal(new Vector3(3, 0, 0), pics[0].Transform.LocalPosition);
    }

    [Fact]
    public void A_single_picture_slides_out_and_starts_again_from_the_start_for_ever()
    {
        var (world, show, pics) = Show(1, speed: 2.5f);

        // Four steps of 2.5 cover the 10. The arrival resets the picture within the fourth step,
        // so it is seen at Start and not at End.
        Steps(world, 4);
        Assert.Equal((0, Start), (show.currentImage, pics[0].Transform.LocalPosition));
        Assert.True(pics[0].ActiveSelf);
        Steps(world, 2);
        Assert.Equal(new Vector3(5, 0, 0), pics[0].Transform.LocalPosition);
        Steps(world, 2);
        Assert.Equal(Start, pics[0].Transform.LocalPosition);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(1000f)]
    public void A_speed_past_the_remaining_distance_lands_and_moves_on_in_the_same_step(float speed)
    {
        var (world, show, pics) = Show(2, speed);

        // A speed of 10 lands exactly and 1000 would overshoot by 990, yet both must stop at End.
        // The rest of the move is not carried over to the second picture, which still stands at
        // its own beginning.
        Steps(world, 1);

        Assert.Equal(End, pics[0].Transform.LocalPosition);
        Assert.Equal((1, End), (show.currentImage, pics[1].Transform.LocalPosition));
        Assert.Equal([1], Shown(pics));
    }

    [Theory]
    // Within about 0.00001 of its end a picture has arrived, even one that cannot move.
    [InlineData(0.000009f, 1)]
    [InlineData(0.00002f, 0)]
    public void A_picture_close_enough_to_its_end_counts_as_arrived(float gap, int expectedImage)
    {
        // With a speed of 0 the gap alone decides: 0.000009 counts as arrived and moves on to
        // picture 1, while 0.00002 stays on picture 0.
        var (world, show, _) = Show(2, speed: 0, start: 10 - gap);

        Steps(world, 1);

        Assert.Equal(expectedImage, show.currentImage);
    }

    [Fact]
    public void A_pace_follows_the_fixed_steps_not_the_frames()
    {
        var (world, _, pics) = Show(1, speed: 1);

        // Two fixed steps fall in one long frame, none in a short one.
        world.Tick(2 * world.Time.FixedDeltaTime);
        // This frame is too short to fill a fixed step, so the picture stays at 2, where the two
        // steps of the long frame left it.
        world.Tick(0.001f);

        Assert.Equal(new Vector3(2, 0, 0), pics[0].Transform.LocalPosition);
    }

    [Fact]
    public void A_show_without_pictures_says_so_once_and_shows_nothing()
    {
        var lines = new List<string>();
        var log = new Log();
        log.AddSink((_, l) => lines.Add(l));
        var world = new World(new WorldOptions { Log = log });
        var go = world.CreateObject("SlideShow");
        go.AddComponent<ImageMovement>().speed = 1;
        world.Bear(go);

        // Five steps with no pictures must neither throw nor repeat the line.
        Steps(world, 5);

        Assert.Equal(["Slide show on SlideShow has no pictures; it shows nothing."], lines);
    }

    [Fact]
    public void Pictures_left_to_be_made_are_made_once_each_as_the_show_reaches_them()
    {
        var (world, show, pics) = Show(3, speed: 1);
        var made = new List<int>();
        // What is yet to be made is not there to be seen.
        pics[1].SetActive(false);
        pics[2].SetActive(false);
        show.Images = [pics[0], null, null];
        show.MakeImage = i => { made.Add(i); return pics[i]; };

        Steps(world, 9);
        // One step before the change nothing has been made yet: a picture is made on arrival, not
        // ahead of time.
        Assert.Empty(made);
        Steps(world, 1);
        Assert.Equal([1], made);
        Assert.Equal([1], Shown(pics));
        // Round the show and back to the second: nothing is made twice.
        Steps(world, 30);
        // The 30 steps show pictures 2, 0 and 1 in turn. Picture 2 is made on the way, while
        // picture 1 is taken from the first round.
        Assert.Equal([1, 2], made);
        Assert.Equal([1], Shown(pics));
    }
}
