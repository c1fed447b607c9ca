using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>A one-shot copy of a particle template, drawn on top and removed once it has played out.</summary>
internal static class PopBurst
{
    private const int OnTopSortingOrder = 100;

    public static void PlayOnce(ParticleEffect template, Vector3 worldPos, Transform? parent)
    {
        var copy = SceneObject.Instantiate(template.SceneObject, worldPos, 0f, parent);
        foreach (var r in copy.GetComponentsInChildren<Renderer>(includeInactive: true)) r.SortingOrder = OnTopSortingOrder;
        var effect = copy.GetComponent<ParticleEffect>()!;
        if (effect.Looping) effect.Looping = false;
        copy.SetActive(true);
        effect.Play(withChildren: true);
        EngineObject.Destroy(copy, TotalDuration(effect));
    }

    /// <summary>The longest delay + duration + lifetime of the effect and its children, plus a little slack.</summary>
    public static float TotalDuration(ParticleEffect root)
    {
        float longest = 0f;
        foreach (var effect in root.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
        {
            float total = UpperValue(effect.StartDelay) + effect.Duration + UpperValue(effect.StartLifetime);
            if (total > longest) longest = total;
        }
        return longest + 0.1f;
    }

    /// <summary>The largest value a setting can take by its mode, without the curve multiplier.</summary>
    public static float UpperValue(MinMaxValue v) => v.Mode switch
    {
        MinMaxMode.Constant => v.Constant,
        MinMaxMode.TwoConstants => v.ConstantMax,
        MinMaxMode.Curve => v.CurveMax?.LastValue ?? 0f,
        _ => MathF.Max(v.CurveMin?.LastValue ?? 0f, v.CurveMax?.LastValue ?? 0f),
    };
}
