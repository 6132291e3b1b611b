namespace Ropefall.Engine.Fracture;

/// <summary>What a plane did to a solid.</summary>
internal enum ClipResult
{
    /// <summary>The plane missed the solid (or only touched it): nothing was written.</summary>
    Unchanged,

    /// <summary>The plane cut the solid: the part behind it was written, closed by a cap on the plane.</summary>
    Cut,

    /// <summary>Nothing of the solid lies behind the plane.</summary>
    Empty,
}
