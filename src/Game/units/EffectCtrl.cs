using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>A pooled visual effect (dust of a placed unit, the burst of a merge) that hands itself back after a while.</summary>
public sealed class EffectCtrl : Component
{
    /// <summary>Seconds the effect lives.</summary>
    public float DestroyTime = 1f;

    /// <summary>Offset added to the spawn point (dust sits on the ground, a burst a little higher).</summary>
    public Vector3 PosGab;

    /// <summary>Called by the pool after it placed the effect at its spawn point.</summary>
    public void Default()
    {
        Transform.Position += PosGab;
        Tag = Tags.Untagged;
        StopAllCoroutines();
        foreach (var p in GetComponentsInChildren<IRestartable>()) p.Restart();
        StartCoroutine(Finish());
    }

    IEnumerator Finish()
    {
        yield return new WaitForSeconds(DestroyTime);
        Tag = Tags.REMOVE;
    }
}

/// <summary>Something that plays from the start again when a pooled effect is reused (a particle burst, a tween).</summary>
public interface IRestartable
{
    void Restart();
}
