namespace Keyfall.Platform;

/// <summary>What a host gives the engine: a window, a renderer, input and sound.</summary>
public sealed class Backend(IWindow window, IRenderer renderer, IInputSource input, IAudioDevice audio)
{
    public readonly IWindow Window = window;
    public readonly IRenderer Renderer = renderer;
    public readonly IInputSource Input = input;
    public readonly IAudioDevice Audio = audio;
}
