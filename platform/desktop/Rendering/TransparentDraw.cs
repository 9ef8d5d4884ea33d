using System.Numerics;
using Norvane.Engine;
using EngineMaterial = Norvane.Engine.Material;
using RMesh = Raylib_cs.Mesh;

namespace Norvane.Desktop.Rendering;

/// <summary>One blended thing to draw after the opaque meshes: a sprite, a particle system or a mesh part with a
/// transparent material, at its eye-space depth (a value, so queueing one allocates nothing).</summary>
internal readonly record struct TransparentDraw(float Depth, int Order, object? Item, Sprite? Sprite, RMesh Part, EngineMaterial? Material,
    Matrix4x4 Transform)
{
    /// <summary>Farthest first (eye-space z is negative in front of the camera), then by sorting order.</summary>
    internal static readonly Comparison<TransparentDraw> BackToFront =
        static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order);

    internal static TransparentDraw OfSprite(float depth, SpriteRenderer renderer, Sprite sprite) =>
        new(depth, renderer.SortingOrder, renderer, sprite, default, null, default);

    internal static TransparentDraw OfParticles(float depth, ParticleSystem system) => new(depth, 0, system, null, default, null, default);

    internal static TransparentDraw OfMeshPart(float depth, int order, RMesh part, EngineMaterial material, Matrix4x4 transform) =>
        new(depth, order, null, null, part, material, transform);
}
