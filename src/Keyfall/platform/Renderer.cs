namespace Keyfall.Platform;

/// <summary>A component that draws itself in the world through the cameras that see its layer.</summary>
public abstract class Renderer : Component
{
    /// <summary>Higher orders draw on top; equal orders draw the farther (larger z) first.</summary>
    public int sortingOrder;

    protected internal override void OnEnable() => gameObject.engine.renderers.Add(this);
    protected internal override void OnDisable() => gameObject.engine.renderers.Remove(this);

    internal abstract void Draw(IRenderer renderer, Camera camera);
}
