using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>Sunlight: parallel rays travelling along the object's forward axis, plus the ambient
/// light of the sky (from above) and of the ground (bounced, from below).</summary>
public sealed class DirectionalLight : Component
{
    private static readonly List<DirectionalLight> LiveLights = new();

    /// <summary>The first live light, or null.</summary>
    public static DirectionalLight? Main => LiveLights.Count > 0 ? LiveLights[0] : null;

    public Rgba Color { get; set; } = new(255, 244, 222);

    /// <summary>Strength of the direct light (1: full colour on a face turned to the sun).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Ambient light on faces turned up to the sky.</summary>
    public Rgba AmbientColor { get; set; } = new(150, 170, 205);

    /// <summary>Ambient light on faces turned down to the ground.</summary>
    public Rgba GroundAmbientColor { get; set; } = new(120, 110, 95);

    /// <summary>The direction the light travels in (unit vector).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected override void OnEnable() => LiveLights.Add(this);

    protected override void OnDisable() => LiveLights.Remove(this);
}
