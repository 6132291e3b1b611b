using Ropefall.Engine.Content;

namespace Ropefall.Engine;

public sealed partial class Engine
{
    private ResourceStore? resources;

    /// <summary>
    /// The store content is loaded from. Created on first use over the content folder found by
    /// <see cref="ContentPaths.FindContentRoot"/>; tests may set their own.
    /// </summary>
    public ResourceStore Resources
    {
        get => resources ??= new ResourceStore(ContentPaths.FindContentRoot());
        set => resources = value;
    }

    /// <summary>Makes <see cref="LoadScene"/> build scenes from content/Scenes through <see cref="Resources"/>.</summary>
    public void UseContentScenes() => SceneSource = new ContentSceneSource(Resources);
}
