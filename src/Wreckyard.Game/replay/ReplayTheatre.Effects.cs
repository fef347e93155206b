using Wreckyard.Engine;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

// Effects in the theatre: particles run on real time at the speed played forward and stand still while
// paused, rewinding or scrubbing; blasts come back from their recorded moments; effects the level added to a
// car after it was first seen (a wreck's blast) are put away, since the recording shows its own.
public sealed partial class ReplayTheatre
{
    public const float EffectMemorySeconds = 3f;

    private readonly List<(ParticleSystem ps, bool unscaled, float speed)> particlesBefore = new(128);
    private readonly List<GameObject> blasts = new(16);
    private readonly List<Canvas> canvasesOff = new(4);
    private bool effectsRunning;

    private void TakeEffects()
    {
        particlesBefore.Clear();
        foreach (var ps in FindObjectsOfType<ParticleSystem>(includeInactive: true))
        {
            var main = ps.main;
            particlesBefore.Add((ps, main.useUnscaledTime, main.simulationSpeed));
            main.useUnscaledTime = true;
            main.simulationSpeed = 0f;
        }
        effectsRunning = false;
        foreach (var a in actors)
        {
            if (a is null || !a.Alive) continue;
            var t = a.transform;
            for (int i = a.childrenAtStart; i < t.childCount; i++)
            {
                var child = t.GetChild(i).gameObject;
                if (!child.activeSelf) continue;
                shownBefore.Add((child, true));
                child.SetActive(false);
            }
        }
        canvasesOff.Clear();
        if (GamePlayHud.gph is { } hud && hud && hud.GetComponent<Canvas>() is { enabled: true } canvas)
        {
            canvas.enabled = false;
            canvasesOff.Add(canvas);
        }
    }

    private void RestoreEffects()
    {
        ClearBlasts();
        foreach (var (ps, unscaled, speed) in particlesBefore)
        {
            if (!ps.Exists()) continue;
            var main = ps.main;
            main.useUnscaledTime = unscaled;
            main.simulationSpeed = speed;
        }
        particlesBefore.Clear();
        foreach (var c in canvasesOff) if (c.Exists()) c.enabled = true;
        canvasesOff.Clear();
    }

    // Each frame: effects move only while the recording plays forward.
    private void RunEffects()
    {
        bool run = Playing && !Reverse && !scrubbing;
        if (run && !effectsRunning) RestartRecentBlasts();
        if (!run && effectsRunning && (Reverse || scrubbing)) ClearBlasts();
        effectsRunning = run;
        float speed = run ? Speed : 0f;
        foreach (var (ps, _, _) in particlesBefore)
            if (ps.Exists()) { var main = ps.main; if (main.simulationSpeed != speed) main.simulationSpeed = speed; }
        foreach (var b in blasts)
            if (b.Exists())
                foreach (var ps in b.GetComponentsInChildren<ParticleSystem>()) { var main = ps.main; main.useUnscaledTime = true; main.simulationSpeed = speed; }
    }

    /// <summary>A blast at a recorded moment, <paramref name="age"/> seconds into its life.</summary>
    private void Blast(Vector3 point, float age)
    {
        if (GamePlayHud.gph is not { } hud || !hud || hud.boomExplosionEffect is not { } boom) return;
        var effect = Object.Instantiate(boom, point, Quaternion.identity);
        blasts.Add(effect);
        foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>())
        {
            var main = ps.main;
            main.useUnscaledTime = true;
            main.simulationSpeed = 0f;
            if (age > 0f) ps.Simulate(age);
        }
    }

    private void ClearBlasts()
    {
        foreach (var b in blasts) if (b.Exists()) Object.Destroy(b);
        blasts.Clear();
    }

    // Resuming forward play: the blasts of the last seconds start again at the age they would have.
    private void RestartRecentBlasts()
    {
        ClearBlasts();
        var r = recording!;
        int from = Step - (int)(EffectMemorySeconds / Time.fixedDeltaTime);
        for (int i = 0; i < r.EventCount; i++)
        {
            ref readonly var e = ref r.Event(i);
            if (e.kind != ReplayEventKind.Explosion || e.step < from || e.step > Step) continue;
            Blast(e.point, (Step - e.step) * Time.fixedDeltaTime);
        }
    }
}
