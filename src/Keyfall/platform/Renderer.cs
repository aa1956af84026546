namespace Keyfall.Platform;

/// <summary>A component that draws itself in the world through the cameras that see its layer.</summary>
public abstract class Renderer : Component
{
    internal static readonly List<Renderer> all = new();

    /// <summary>Higher orders draw on top; equal orders draw the farther (larger z) first.</summary>
    public int sortingOrder;

    protected internal override void OnEnable() => all.Add(this);
    protected internal override void OnDisable() => all.Remove(this);

    internal abstract void Draw(IRenderer renderer, Camera camera);
}
