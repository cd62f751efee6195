using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Effects;

/// <summary>
/// Throws a blob of slime from the lives bar to the spawn point when a life is used up.
/// The blob is a world object made from <see cref="slimeLeaderTemplate"/>; its first
/// child is what flies, one position per fixed step, so the flight takes the same
/// number of steps whatever the frame rate.
/// </summary>
public class ShootSlime : Component
{
    public string? slimeLeaderTemplate;
    /// <summary>Progress from start (0) to spawn point (1) over the flight's normalised time.</summary>
    public EasingCurve? animationCurve;
    public float duration = 0.5f;
    /// <summary>The blob in flight (or the last one thrown).</summary>
    public GameObject? projectile;

    /// <summary>Starts <see cref="SpawnRespawnParticleSystemCR"/> on the shooter.</summary>
    public Routine SpawnRespawnParticleSystem(Vector3 spawnPos) => StartCoroutine(SpawnRespawnParticleSystemCR(spawnPos));

    /// <summary>Flies a new blob from the world point <paramref name="spawnPos"/> to the spawn point.</summary>
    public IEnumerator SpawnRespawnParticleSystemCR(Vector3 spawnPos)
    {
        projectile = string.IsNullOrEmpty(slimeLeaderTemplate) ? null : world.Instantiate(slimeLeaderTemplate);
        if (projectile == null) yield break;
        projectile.transform.position = spawnPos;
        projectile.transform.rotation = transform.rotation;
        var start = new Vector2(spawnPos.X, spawnPos.Y);
        var end = SpawnPointTarget() ?? start;
        var flying = projectile.transform.childCount > 0 ? projectile.transform.GetChild(0) : projectile.transform;
        int steps = StepCount(duration, world.clock.fixedDeltaTime);
        for (int i = 0; i < steps; i++)
        {
            if (projectile.isDestroyed) yield break;
            // A flight of one step lands at once rather than dividing by zero.
            float t = steps == 1 ? 1f : i / (float)(steps - 1);
            float progress = animationCurve != null ? animationCurve.Evaluate(t) : t;
            var p = Vector2.Lerp(start, end, progress);
            flying.position = new Vector3(p.X, p.Y, 0f);
            yield return WaitForFixedUpdate.instance;
        }
    }

    /// <summary>Fixed steps of a flight: the nearest whole number to duration / step, and at least one.</summary>
    public static int StepCount(float duration, float fixedStep)
    {
        if (!(fixedStep > 0f) || !float.IsFinite(duration)) return 1;
        return Math.Max(1, Math.Abs((int)MathF.Round(duration / fixedStep)));
    }

    // Level objects stand on their cell's corner; the spawn point is drawn in the cell's middle.
    private static Vector2? SpawnPointTarget()
    {
        var gm = GameManager._instance;
        var sp = gm?.theSpawnPoint;
        if (sp == null || sp.isDestroyed) return null;
        var p = sp.transform.position;
        var cell = gm!.tilemap != null ? gm.tilemap.cellSize : Vector3.Zero;
        return new Vector2(p.X + cell.X * 0.5f, p.Y + cell.Y * 0.5f);
    }
}
