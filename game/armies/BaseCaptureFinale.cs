using Varnhold.Desktop;
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Services;

namespace Varnhold.Soldier;

/// <summary>
/// What both sides do when they take the other's base: the first living soldier of the army is
/// the hero and starts the finale once; every other soldier pops 0.05 s apart from 0.2 s.
/// </summary>
internal static class BaseCaptureFinale
{
    /// <summary>Starts the hero's finale with <paramref name="startHero"/> and pops the rest of <paramref name="army"/>.</summary>
    public static void Play(IEnumerable<BaseSoldierControl> army, Action<GameObject> startHero)
    {
        GameObject? hero = null;
        float delay = 0.2f;
        foreach (BaseSoldierControl soldier in army)
        {
            if (!soldier.IsAlive) continue;
            if (hero is null)
            {
                hero = soldier.GameObject;
                startHero(hero);
            }
            else
            {
                GameObject popped = soldier.GameObject;
                popped.Transform.DoScale(new Vector3(1.8f), 0.1f).SetDelay(delay).OnComplete(() =>
                {
                    popped.SetActive(false);
                    popped.Engine.Sounds.Play(GameSounds.Pop);
                });
                delay += 0.05f;
            }
        }
    }
}
