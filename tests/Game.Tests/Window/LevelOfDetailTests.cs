using System.Numerics;
using CardRunner.Platform;
using CardRunner.Platform.Raylib;

namespace CardRunner.Game.Tests.Window;

/// <summary>Round shapes drawn with fewer facets when small on screen must keep their outline within the pixel budget.</summary>
public class LevelOfDetailTests
{
    /// <summary>How far, in pixels at the given radius, the shape's outline round its axis strays inward from the true circle.</summary>
    static float OutlineError(MeshData shape, float radiusPixels)
    {
        // The widest ring: the sphere's equator, the tube of a cylinder or capsule.
        float widest = shape.Positions.Max(p => new Vector2(p.X, p.Z).Length());
        var ring = shape.Positions.Where(p => new Vector2(p.X, p.Z).Length() > widest - 1e-4f)
            .Select(p => MathF.Round(MathF.Atan2(p.Z, p.X), 4)).Distinct().Order().ToList();
        Assert.True(ring.Count >= 3, $"no ring found in a shape of {shape.VertexCount} vertices");
        float widestGap = 0;
        for (int i = 0; i < ring.Count; i++)
        {
            float next = i + 1 < ring.Count ? ring[i + 1] : ring[0] + 2 * MathF.PI;
            widestGap = MathF.Max(widestGap, next - ring[i]);
        }
        // The middle of the widest edge of the widest ring is the outline's point nearest the centre.
        return radiusPixels * (1f - widest / 0.5f * MathF.Cos(widestGap / 2));
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    public void The_level_picked_for_a_size_is_the_coarsest_within_the_budget(PrimitiveType type)
    {
        const float budget = 0.55f;
        foreach (float radius in new[] { 0.5f, 1.5f, 2f, 3.5f, 4.2f, 7f, 8f, 15f, 17f, 40f, 400f })
        {
            int level = RoundLod.Level(radius, budget);
            var shape = RoundLod.Shape(type, level);
            if (level > 0) Assert.True(OutlineError(shape, radius) <= budget + 1e-3f, $"{type} at {radius} px: level {level} strays {OutlineError(shape, radius):0.00} px");
            if (level + 1 < RoundLod.Levels)
                Assert.True(OutlineError(RoundLod.Shape(type, level + 1), radius) > budget, $"{type} at {radius} px: level {level + 1} would do");
        }
    }

    [Fact]
    public void Coarser_levels_have_fewer_vertices_and_boxes_stay_boxes()
    {
        foreach (var type in new[] { PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule })
            for (int level = 1; level < RoundLod.Levels; level++)
                Assert.True(RoundLod.Shape(type, level).VertexCount < RoundLod.Shape(type, level - 1).VertexCount, $"{type} level {level}");
        Assert.Equal(MeshData.For(PrimitiveType.Cube).VertexCount, RoundLod.Shape(PrimitiveType.Cube, RoundLod.Levels - 1).VertexCount);
    }
}
