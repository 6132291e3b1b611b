/*
 * Supplies the loaders for the engine's own asset kinds as a table searched by requested type, so
 * one png can be read as a Sprite or as a Texture. File entries pass the path to the type's
 * reader, while JSON entries match on the "kind" member and receive parsed JSON. Controllers fetch
 * clips through LoadShared, so those naming one clip path share it. Meshes read their parameters
 * through MeshArgs, which notes each name it is asked for; ReportUnused relies on that and must
 * run after the shape has read its parameters.
 */
using System.Numerics;
using System.Text.Json;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Audio;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.UI;

namespace Ropefall.Engine.Content;

public sealed partial class ResourceStore
{
    /// <summary>The engine's own asset kinds; consulted after the loaders registered on the store.</summary>
    private static readonly LoaderEntry[] BuiltInLoaders =
    {
        LoaderEntry.ForFiles(typeof(AudioClip), new[] { "wav", "ogg" }, (_, path, file) => AudioClip.FromFile(path, file)),
        LoaderEntry.ForFiles(typeof(Sprite), new[] { "png" }, (_, path, file) => Sprite.FromFile(path, file)),
        LoaderEntry.ForFiles(typeof(Texture), new[] { "png" }, (_, path, file) => Texture.FromFile(path, file)),
        LoaderEntry.ForFiles(typeof(Font), new[] { "ttf" }, (_, path, file) => new Font(path, file)),
        LoaderEntry.ForFiles(typeof(Model), new[] { "glb" }, (_, path, file) => GltfReader.ReadFile(path, file)),
        LoaderEntry.ForJson(typeof(Material), "material", LoadMaterial),
        LoaderEntry.ForJson(typeof(Mesh), "mesh", LoadMesh),
        LoaderEntry.ForJson(typeof(AnimationClip), "clip", a => AnimationClip.FromJson(a.Root, a.Path, a.Error)),
        LoaderEntry.ForJson(typeof(AnimatorController), "controller",
            a => AnimatorController.FromJson(a.Root, a.Path, a.Error, clip => a.Store.LoadShared<AnimationClip>(clip))),
    };

    /// <summary>
    /// {"kind": "material", "color": "#RRGGBB", "alpha": 1, "texture": "Textures/x", "textureScale": [1, 1],
    /// "blend": "Transparent", "unlit": false, ...}: every member sets the material property of that name.
    /// </summary>
    private static Material? LoadMaterial(JsonAsset asset)
    {
        // When SetMembers returns false the whole material is dropped, so the caller gets null
        // rather than a partly set one.
        var material = new Material(asset.Path);
        return asset.SetMembers(material) ? material : null;
    }

    /// <summary>
    /// {"kind": "mesh", "primitive": "RoundedCube", "size": [1, 0.2, 1], "radius": 0.05}: a built-in shape with its
    /// parameters (all optional): Cube size; RoundedCube size (vector), radius, segments; Sphere radius, segments,
    /// rings; Capsule and Cylinder radius, height, segments (capRings for capsules); Plane size, divisions; Quad size.
    /// </summary>
    private static Mesh? LoadMesh(JsonAsset asset)
    {
        JsonElement root = asset.Root;
        // The object test comes first because TryGetProperty throws on any other JSON kind.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("primitive", out JsonElement primitive) ||
            primitive.ValueKind != JsonValueKind.String)
        {
            asset.Error("$", "a mesh needs a \"primitive\" (Cube, RoundedCube, Sphere, Capsule, Cylinder, Plane or Quad)");
            return null;
        }
        var args = new MeshArgs(asset);
        string shape = primitive.GetString()!;
        // Only the chosen arm runs, so only that shape's parameters count as used: a "radius" on a
        // Cube is never asked for and ends up reported by ReportUnused. A bad value is replaced by
        // its default, so it doesn't stop the mesh from being built.
        Mesh? mesh = shape switch
        {
            "Cube" => Mesh.CreateCube(args.Float("size", 1f)),
            "RoundedCube" => Mesh.CreateRoundedCube(args.Vector("size", Vector3.One), args.Float("radius", 0.1f), args.Int("segments", 4)),
            "Sphere" => Mesh.CreateSphere(args.Float("radius", 0.5f), args.Int("segments", 32), args.Int("rings", 18)),
            "Capsule" => Mesh.CreateCapsule(args.Float("radius", 0.5f), args.Float("height", 2f), args.Int("segments", 32), args.Int("capRings", 9)),
            "Cylinder" => Mesh.CreateCylinder(args.Float("radius", 0.5f), args.Float("height", 2f), args.Int("segments", 32)),
            "Plane" => Mesh.CreatePlane(args.Float("size", 10f), args.Int("divisions", 10)),
            "Quad" => Mesh.CreateQuad(args.Float("size", 1f)),
            _ => null,
        };
        // Returning here skips ReportUnused, which would otherwise flag every parameter, since no
        // arm has read any.
        if (mesh is null)
        {
            asset.Error("$.primitive", $"unknown primitive \"{shape}\"; expected Cube, RoundedCube, Sphere, Capsule, Cylinder, Plane or Quad");
            return null;
        }
        args.ReportUnused();
        mesh.Name = asset.Path;
        return mesh;
    }

    /// <summary>Reads the optional parameters of a mesh asset, reporting those of the wrong kind or never asked for.</summary>
    private sealed class MeshArgs
    {
        private readonly JsonAsset asset;
        /// <summary>
        /// Starts with the two members that are read without going through Get, so they aren't
        /// reported as unknown.
        /// </summary>
        private readonly HashSet<string> used = new() { "kind", "primitive" };

        public MeshArgs(JsonAsset asset) => this.asset = asset;

        /// <summary>Most segments, rings or divisions a built-in mesh takes along one direction.</summary>
        public const int MaxCount = 256;

        public float Float(string name, float fallback)
        {
            if (!Get(name, out JsonElement e)) return fallback;
            // The sign is tested before the range so each failure gets its own message: 0 or -1
            // isn't positive, while a positive number that TryReadFloat refuses is out of range.
            if (e.ValueKind == JsonValueKind.Number && e.GetDouble() > 0)
            {
                if (ContentJson.TryReadFloat(e, out float f)) return f;
                asset.Error($"$.{name}", $"expected a positive number up to 1000000, got {Show(e)}");
                return fallback;
            }
            asset.Error($"$.{name}", $"expected a positive number, got {Show(e)}");
            return fallback;
        }

        public int Int(string name, int fallback)
        {
            if (!Get(name, out JsonElement e)) return fallback;
            // TryGetInt32 fails on fractions and on values beyond 32 bits, so 2.5 gets the same
            // message as 0, while 300 passes this test and fails the MaxCount one. Nothing is
            // clamped: 300 segments on a Sphere give the fallback 32, not 256.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) && v > 0)
            {
                if (v <= MaxCount) return v;
                asset.Error($"$.{name}", $"expected a whole number from 1 to {MaxCount}, got {Show(e)}");
                return fallback;
            }
            asset.Error($"$.{name}", $"expected a positive whole number, got {Show(e)}");
            return fallback;
        }

        public Vector3 Vector(string name, Vector3 fallback)
        {
            if (!Get(name, out JsonElement e)) return fallback;
            // A single positive number sets all three axes, so 2 becomes (2, 2, 2). Anything else,
            // zero and negative numbers included, goes to TryReadVector3, which also supplies the
            // error text.
            if (e.ValueKind == JsonValueKind.Number && e.GetDouble() > 0 && ContentJson.TryReadFloat(e, out float uniform))
                return new Vector3(uniform);
            if (ContentJson.TryReadVector3(e, out Vector3 v, out string problem)) return v;
            asset.Error($"$.{name}", problem);
            return fallback;
        }

        private static string Show(JsonElement e) => e.ValueKind == JsonValueKind.Number ? e.GetRawText() : ContentJson.DescribeShape(e);

        public void ReportUnused()
        {
            foreach (JsonProperty p in asset.Root.EnumerateObject())
                if (!used.Contains(p.Name)) asset.Error(ContentJson.Member("$", p.Name), $"unknown member \"{p.Name}\" of this mesh");
        }

        private bool Get(string name, out JsonElement e)
        {
            // Records the name before the lookup, because this set is what ReportUnused compares
            // the file's members with.
            used.Add(name);
            return asset.Root.TryGetProperty(name, out e);
        }
    }
}
