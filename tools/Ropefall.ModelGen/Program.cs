using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Rendering;
using Ropefall.ModelGen;

// Writes the models of content/models. Run from anywhere in the repository:
//     dotnet run --project tools/Ropefall.ModelGen [-- --out DIR]
// DIR is the content folder to write into (default: the repository's content/).
Log.DefaultSink = static line => Console.Error.WriteLine(line);
string? outDir = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else
    {
        Console.Error.WriteLine($"error: unknown argument \"{args[i]}\"; usage: Ropefall.ModelGen [--out CONTENT_DIR]");
        return 2;
    }
}
outDir ??= ContentPaths.FindContentRoot();

Model[] models = { WormModel.Build(), RigidModels.Totem(), RigidModels.Mushroom(), SawModel.Build() };
foreach (Model model in models)
{
    string file = Path.Combine(outDir, model.Name + ".glb");
    GltfWriter.WriteFile(model, file);
    int triangles = model.Nodes.Where(n => n.Mesh is not null).Sum(n => n.Mesh!.IndexCount / 3);
    Console.WriteLine($"{model.Name}: {triangles} triangles, {model.Clips.Count} clips -> {file}");
}
return 0;
