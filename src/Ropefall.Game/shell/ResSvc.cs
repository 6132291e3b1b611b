using Ropefall.Engine.Audio;
using Ropefall.Engine.Content;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.UI;

namespace Ropefall.Game.Shell;

/// <summary>
/// Loads what the game creates at run time (level templates, effects, shells, sounds) from the engine's resource
/// store, by path, with a cache per kind of asset that lives for the whole run; and switches scenes.
/// </summary>
public sealed class ResSvc : MonoSingleton<ResSvc>
{
    // A path stays cached even when nothing was found there: the store is not asked again for it.
    internal readonly Dictionary<string, Template?> prefabCache = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Sprite?> spriteCache = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, AudioClip?> audioCache = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Mesh?> meshCache = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Material?> matCache = new(StringComparer.Ordinal);

    /// <summary>Start-up step of the service; the caches exist from construction, so there is nothing left to do.</summary>
    public void InitSvc()
    {
    }

    /// <summary>
    /// Loads the named scene in place of every loaded scene; only objects marked to survive loads stay. The switch
    /// happens at the start of the next frame, so whatever the caller does after this call comes first.
    /// </summary>
    public void LoadScene(string sceneName) => Engine.LoadScene(sceneName);

    /// <summary>The object template at <paramref name="path"/>, or null; see <see cref="LoadSprite"/> for the cache rules.</summary>
    public Template? LoadPrefab(string path, bool cache) => Load(prefabCache, path, cache);

    /// <summary>
    /// The sprite at <paramref name="path"/>, or null. A cached path is served from the cache (also when nothing was
    /// found there); otherwise the store is read, and the result is kept when <paramref name="cache"/> is true.
    /// </summary>
    public Sprite? LoadSprite(string path, bool cache) => Load(spriteCache, path, cache);

    /// <summary>The audio clip at <paramref name="path"/>, or null; see <see cref="LoadSprite"/> for the cache rules.</summary>
    public AudioClip? LoadAudioClip(string path, bool cache) => Load(audioCache, path, cache);

    /// <summary>The mesh at <paramref name="path"/>, or null; see <see cref="LoadSprite"/> for the cache rules.</summary>
    public Mesh? LoadMesh(string path, bool cache) => Load(meshCache, path, cache);

    /// <summary>The material at <paramref name="path"/>, or null; see <see cref="LoadSprite"/> for the cache rules.</summary>
    public Material? LoadMaterial(string path, bool cache) => Load(matCache, path, cache);

    private TAsset? Load<TAsset>(Dictionary<string, TAsset?> map, string path, bool cache) where TAsset : class
    {
        if (map.TryGetValue(path, out TAsset? known)) return known;
        TAsset? asset = Engine.Resources.Load<TAsset>(path);
        if (cache) map[path] = asset;
        return asset;
    }
}
