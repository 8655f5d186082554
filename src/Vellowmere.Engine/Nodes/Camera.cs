using System.Numerics;

namespace Vellowmere.Engine.Nodes;

/// <summary>A perspective camera that projects world points (Y up) onto the interface canvas.</summary>
public sealed class Camera
{
    public Vector3 Position { get; set; } = new(0f, 6f, -5f);

    public Vector3 Target { get; set; } = Vector3.Zero;

    public float FieldOfViewY { get; set; } = 40f;

    /// <summary>Canvas point where the camera's axis lands (lets the board sit low on the screen).</summary>
    public Vector2 ViewportCenter { get; set; } = new(540f, 960f);

    public float ViewportHeight { get; set; } = 1920f;

    public Matrix4x4 View => Matrix4x4.CreateLookAt(Position, Target, Vector3.UnitY);

    private float FocalLength => ViewportHeight * 0.5f / MathF.Tan(FieldOfViewY * 0.5f * MathF.PI / 180f);

    /// <summary>Canvas position, distance in front of the camera and canvas units per world unit at that point.</summary>
    public bool WorldToCanvas(Vector3 world, out Vector2 canvas, out float depth, out float unitsPerWorld)
    {
        var v = Vector3.Transform(world, View);
        depth = -v.Z;
        if (depth <= 0.01f)
        {
            canvas = default;
            unitsPerWorld = 0f;
            return false;
        }
        var f = FocalLength;
        unitsPerWorld = f / depth;
        canvas = ViewportCenter + new Vector2(v.X, v.Y) * unitsPerWorld;
        return true;
    }

    /// <summary>The world point seen at a canvas point at a distance along the view axis.</summary>
    public Vector3 CanvasToWorld(Vector2 canvas, float depth)
    {
        var f = FocalLength;
        var local = new Vector3((canvas.X - ViewportCenter.X) * depth / f, (canvas.Y - ViewportCenter.Y) * depth / f, -depth);
        Matrix4x4.Invert(View, out var inverse);
        return Vector3.Transform(local, inverse);
    }
}
