using System.Numerics;

namespace Ropefall.Engine.Fracture;

/// <summary>One corner of a solid's face: a shared position and the face's own normal and texture coordinate there.</summary>
internal struct SolidCorner
{
    public int Position;
    public Vector3 Normal;
    public Vector2 Uv;

    public SolidCorner(int position, Vector3 normal, Vector2 uv)
    {
        Position = position;
        Normal = normal;
        Uv = uv;
    }
}
