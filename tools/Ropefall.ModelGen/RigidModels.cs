using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;

namespace Ropefall.ModelGen;

/// <summary>The two rigid models: one node each, drawing one mesh whose parts are sub-meshes with their own materials.</summary>
internal static class RigidModels
{
    /// <summary>
    /// "models/Totem": a stone slab, a yellow ball and a teal drum with a lid, stacked 1.5 m high on the origin.
    /// Three sub-meshes: stone, ball, drum.
    /// </summary>
    public static Model Totem()
    {
        var stone = new Material("Totem/Stone", Color.FromHex("#8C9BB0")) { Gloss = 0.15f };
        var ball = new Material("Totem/Ball", Color.FromHex("#FFD23F")) { Gloss = 0.45f };
        var drum = new Material("Totem/Drum", Color.FromHex("#2EC4B6")) { Gloss = 0.3f };
        var parts = new MeshParts();
        parts.Add(Mesh.CreateRoundedCube(new Vector3(0.9f, 0.32f, 0.9f), 0.07f, 3), MeshParts.At(new Vector3(0, 0.16f, 0)), 0, Color.White);
        parts.Add(Mesh.CreateSphere(0.36f, 22, 12), MeshParts.At(new Vector3(0, 0.67f, 0)), 1, Color.White);
        parts.Add(Mesh.CreateCylinder(0.24f, 0.36f, 18), MeshParts.At(new Vector3(0, 1.2f, 0)), 2, Color.White);
        parts.Add(Mesh.CreateRoundedCube(new Vector3(0.62f, 0.1f, 0.62f), 0.04f, 2), MeshParts.At(new Vector3(0, 1.43f, 0)), 2, Color.White);
        return Single("models/Totem", "Totem", parts.ToMesh("Totem", skinned: false), stone, ball, drum);
    }

    /// <summary>
    /// "models/Mushroom": a cream stem under a red cap with white spots, 1.1 m high on the origin. Three sub-meshes:
    /// stem, cap, spots.
    /// </summary>
    public static Model Mushroom()
    {
        var stem = new Material("Mushroom/Stem", Color.FromHex("#F3E9D2")) { Gloss = 0.1f };
        var cap = new Material("Mushroom/Cap", Color.FromHex("#E63946")) { Gloss = 0.4f };
        var spots = new Material("Mushroom/Spots", Color.FromHex("#FFFFFF")) { Gloss = 0.3f };
        var parts = new MeshParts();
        parts.Add(Mesh.CreateCylinder(0.16f, 0.62f, 16), MeshParts.At(new Vector3(0, 0.31f, 0)), 0, Color.White);
        parts.Add(Mesh.CreateSphere(0.48f, 24, 12), MeshParts.At(new Vector3(0, 0.72f, 0), new Vector3(1f, 0.62f, 1f)), 1, Color.White);
        // Spots on the cap's upper half: points on the squashed sphere, each a flattened ball along the surface normal.
        (float Azimuth, float Elevation, float Size)[] dots =
        {
            (0f, 35f, 0.1f), (70f, 50f, 0.08f), (140f, 30f, 0.09f), (210f, 45f, 0.1f), (290f, 28f, 0.085f), (30f, 75f, 0.07f), (250f, 70f, 0.075f),
        };
        foreach ((float az, float el, float size) in dots)
        {
            float a = az * MathF.PI / 180f, e = el * MathF.PI / 180f;
            var unit = new Vector3(MathF.Sin(a) * MathF.Cos(e), MathF.Sin(e), -MathF.Cos(a) * MathF.Cos(e));
            var scale = new Vector3(1f, 0.62f, 1f);
            Vector3 onCap = new Vector3(0, 0.72f, 0) + unit * 0.48f * scale;
            Vector3 normal = Vector3.Normalize(unit / scale);
            Quaternion turn = Ropefall.Engine.Rotations.FromToRotation(Directions.Up, normal);
            parts.Add(Mesh.CreateSphere(size, 12, 6), MeshParts.At(onCap, new Vector3(1f, 0.3f, 1f), turn), 2, Color.White);
        }
        return Single("models/Mushroom", "Mushroom", parts.ToMesh("Mushroom", skinned: false), stem, cap, spots);
    }

    private static Model Single(string path, string name, Mesh mesh, params Material[] materials)
    {
        var node = new ModelNode(name) { Mesh = mesh };
        node.Materials.AddRange(materials);
        var model = new Model(path);
        model.Roots.Add(node);
        return model;
    }
}
