using System.Numerics;

namespace Norvane.Engine;

/// <summary>What a ray or line cast learns about the collider it hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    /// <summary>The texture coordinate at the hit point (mesh colliders with texture coordinates; else zero).</summary>
    public Vector2 TextureCoord;

    /// <summary>The triangle hit (mesh colliders; else −1).</summary>
    public int TriangleIndex;

    /// <summary>Weights of the hit triangle's three corners at the hit point (mesh colliders).</summary>
    public Vector3 BarycentricCoordinate;

    public readonly SceneObject SceneObject => Collider.SceneObject;
}
