/*
 * Checks that a model's Radius, measured from the model's origin, reaches the corners of a unit
 * box once each part's Local transform has scaled, turned and moved it, while staying under a
 * loose upper limit.
 */
using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Rendering;

public class ModelTests
{
    [Fact]
    public void A_models_reach_covers_every_corner_of_every_part()
    {
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        var parts = new[]
        {
            new ModelPart("Body", Shape.Cube, Model.Place(new(0, 1, 0), new(0.6f, 0.7f, 0.4f), Quaternion.Identity), Color.White),
            new ModelPart("Barrel", Shape.Cylinder, Model.Place(new(0.2f, 1.1f, 1.4f), new(0.05f, 1.2f, 0.05f), turned), Color.White),
        };
        var model = new Model("soldier", parts);

        foreach (var p in parts)
            for (var i = 0; i < 8; i++)
            {
                // Bits 0, 1 and 2 of i pick the sign of x, y and z, so i = 5 gives (0.5, -0.5,
                // 0.5).
                var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                Assert.True(Vector3.Transform(corner, p.Local).Length() <= model.Radius, $"{p.Name} corner {i}");
            }
        Assert.True(model.Radius < 3, "not grossly loose");
    }
}
