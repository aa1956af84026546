namespace Keyfall.Platform;

/// <summary>Something whose opacity a fade tween can change.</summary>
public interface IFadeable
{
    float alpha { get; set; }
}
