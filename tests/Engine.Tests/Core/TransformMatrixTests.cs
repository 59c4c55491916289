/*
 * Checks two promises of a transform: its world matrix agrees with its own placing of points, and
 * its version differs after a real change of pose or parent. The first test sends one point
 * through a parent and child by TransformPoint, by LocalToWorldMatrix and by a product built by
 * hand, and wants the other two within 0.0001 of the matrix's answer. The second makes one named
 * change and compares the version before and after.
 */
using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Core;

public class TransformMatrixTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f)]
    [InlineData(2f, 0.5f, 3f, 0.7f, 0f)]    // stretched and turned
    [InlineData(-1f, 1f, 1f, 0f, 1.2f)]     // mirrored, under a turned parent
    [InlineData(0.3f, 1.7f, 0.9f, 2.5f, -0.4f)]
    public void The_world_matrix_places_a_point_where_the_transform_does(float sx, float sy, float sz, float turn, float parentTurn)
    {
        var kit = new EngineKit();
        var parent = kit.world.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(4, -2, 7);
        parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(parentTurn, 0.3f * parentTurn, 0);
        // The same on all three axes, so it does not shear the turned child; a stretched parent is
        // not covered.
        parent.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var child = kit.world.CreateObject("child").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(-1, 3, 0.5f);
        child.LocalRotation = Quaternion.CreateFromYawPitchRoll(turn, -0.5f * turn, 0.25f * turn);
        child.LocalScale = new Vector3(sx, sy, sz);

        var local = new Vector3(0.3f, -0.8f, 1.1f);
        var expected = child.TransformPoint(local);
        var byMatrix = Vector3.Transform(local, child.LocalToWorldMatrix);
        Assert.True(Vector3.Distance(expected, byMatrix) < 1e-4f, $"{byMatrix} against {expected}");
        // System.Numerics treats vectors as rows, so the leftmost factor acts first: scale, turn,
        // shift, then the parent. Shifting before scaling would stretch the child's offset too.
        var product = Matrix4x4.CreateScale(child.LocalScale) * Matrix4x4.CreateFromQuaternion(child.LocalRotation)
            * Matrix4x4.CreateTranslation(child.LocalPosition) * parent.LocalToWorldMatrix;
        Assert.True(Vector3.Distance(Vector3.Transform(local, product), byMatrix) < 1e-4f);
    }

    /// <summary>The change count that lets a drawer skip unchanged scenery: every real change counts, a value set to
    /// what it already was does not.</summary>
    [Theory]
    [InlineData("position", true)]
    [InlineData("same position", false)]
    [InlineData("rotation", true)]
    [InlineData("same rotation", false)]
    [InlineData("scale", true)]
    [InlineData("parent", true)]
    [InlineData("same parent", false)]
    public void Only_a_real_change_of_pose_or_parent_counts_as_one(string change, bool counts)
    {
        var kit = new EngineKit();
        var parent = kit.world.CreateObject("parent").Transform;
        var t = kit.world.CreateObject("t").Transform;
        t.SetParent(parent);
        t.LocalPosition = new Vector3(1, 2, 3);
        // Read only after the setup, because setting the parent and position are changes
        // themselves and would fail the "same" cases.
        var before = t.Version;
        switch (change)
        {
            case "position": t.LocalPosition = new Vector3(1, 2, 3.001f); break;
            case "same position": t.LocalPosition = new Vector3(1, 2, 3); break;
            case "rotation": t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f); break;
            case "same rotation": t.LocalRotation = Quaternion.Identity; break;
            case "scale": t.LocalScale = new Vector3(2, 1, 1); break;
            case "parent": t.SetParent(null); break;
            case "same parent": t.SetParent(parent); break;
        }
        // Only a difference is asked for, so one change may add more than one to the version.
        Assert.Equal(counts, t.Version != before);
    }
}
