using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Frontend;

/// <summary>A slide show: each picture in turn slides between two points, even ones from <see cref="startPos"/> to
/// <see cref="EndPos"/> and odd ones back, and after the last the show begins again at the first.</summary>
public sealed class ImageMovement : Behaviour
{
    /// <summary>Below this squared distance a picture has arrived: the 32-bit float just under 1e-10.</summary>
    public const float Arrived = 9.9999994e-11f;

    public Vector3 startPos;
    public Vector3 EndPos;
    /// <summary>The pictures in turn; one not made yet is null, and <see cref="MakeImage"/> makes it when the show
    /// first reaches it.</summary>
    public GameObject?[] Images = Array.Empty<GameObject>();
    /// <summary>Makes picture i; pictures the show never reaches are never made.</summary>
    public Func<int, GameObject>? MakeImage;
    /// <summary>Distance a picture moves per fixed step.</summary>
    public float speed;
    public int currentImage;

    protected override void Start()
    {
        if (Images.Length == 0) World.Log.Warning($"Slide show on {GameObject.Name} has no pictures; it shows nothing.");
    }

    protected override void FixedUpdate()
    {
        if (Images.Length == 0) return;
        var picture = Current().Transform;
        var target = currentImage % 2 == 0 ? EndPos : startPos;
        picture.LocalPosition = MoveTowards(picture.LocalPosition, target, speed);
        if (Vector3.DistanceSquared(picture.LocalPosition, target) < Arrived)
        {
            currentImage++;
            changeImage();
        }
    }

    public void changeImage()
    {
        if (currentImage > Images.Length - 1) currentImage = 0;
        var current = Current();
        current.Transform.LocalPosition = currentImage % 2 == 0 ? startPos : EndPos;
        foreach (var image in Images) image?.SetActive(false);
        current.SetActive(true);
    }

    private GameObject Current() => Images[currentImage] ??= MakeImage?.Invoke(currentImage)
        ?? throw new InvalidOperationException($"Slide show on {GameObject.Name}: picture {currentImage} is missing and nothing makes it.");

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        if (length <= maxStep || length == 0) return to;
        return from + d / length * maxStep;
    }
}
