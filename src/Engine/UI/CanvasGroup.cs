using KartRace.Engine.Objects;

namespace KartRace.Engine.UI;

/// <summary>
/// Opacity and input for a whole subtree: <see cref="alpha"/> multiplies into every colour below,
/// <see cref="interactable"/> off makes the widgets below ignore input (they still catch the pointer when they
/// block it), and <see cref="blocksRaycasts"/> off lets the pointer pass through to what lies beneath.
/// Groups further up multiply in unless <see cref="ignoreParentGroups"/>.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Maths.Mathf.Clamp01(value) : 0f;
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            UILayoutVersion.Bump();
        }
    }

    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            UILayoutVersion.Bump();
        }
    }

    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    protected internal override void OnEngineEnable() => UILayoutVersion.Bump();

    protected internal override void OnEngineDisable() => UILayoutVersion.Bump();

    /// <summary>Whether the groups on and above an object let its widgets take input.</summary>
    public static bool AllowsInteraction(SceneObject go)
    {
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>The product of the group alphas on and above an object.</summary>
    public static float EffectiveAlpha(SceneObject go)
    {
        float a = 1f;
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            a *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }
}
