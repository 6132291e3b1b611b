namespace Ropefall.Engine.Fracture;

/// <summary>
/// One planar, convex face of a solid: <see cref="Count"/> corners from <see cref="First"/> in the solid's corner
/// list, wound like mesh triangles (the outward normal of corners a, b, c is cross(b − a, c − a)). <see cref="Material"/>
/// is the sub-mesh the face is drawn with.
/// </summary>
internal struct SolidFace
{
    public int First;
    public int Count;
    public int Material;

    public SolidFace(int first, int count, int material)
    {
        First = first;
        Count = count;
        Material = material;
    }
}
