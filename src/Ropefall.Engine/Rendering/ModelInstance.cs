namespace Ropefall.Engine.Rendering;

/// <summary>
/// Builds its <see cref="Model"/> under its own object when it is created, so content can place a model file:
/// <c>{"type": "ModelInstance", "Model": "models/Worm"}</c>. The model's root becomes a child at the local origin.
/// </summary>
public sealed class ModelInstance : Component
{
    /// <summary>The model to build; null builds nothing. Default null.</summary>
    public Model? Model { get; set; }

    /// <summary>The root of the built instance, once created; null before or without a model.</summary>
    public SceneObject? Instance { get; private set; }

    /// <summary>Builds the model under this object, once.</summary>
    protected internal override void OnCreate()
    {
        if (Model is null || Instance is not null) return;
        Instance = Model.Instantiate(Transform);
    }
}
