using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Player;

/// <summary>
/// The spawn point's two looks, drawn by code on the blob's body: "Idle", a slow
/// wobble, and "Vanish", melting: it slumps and spreads, sinks to the floor and fades
/// to nothing over <see cref="vanishDuration"/>. A speed of 0 holds the look where it
/// is, as the flight does.
/// </summary>
public class SpawnPointAnimator : Component
{
    public const string Idle = "Idle";
    public const string Vanish = "Vanish";

    public string currentState = Idle;
    public float speed = 1f;
    public float vanishDuration = 3f;
    public float wobblePeriod = 1.4f;
    public float wobbleAmount = 0.06f;

    // How far the blob's foot lies below its middle, so squashing keeps it on the floor.
    private const float SinkReach = -Art.SpawnPointArt.Bottom;

    private float stateTime;
    private Renderer? body;
    private Color baseColor = Color.white;
    private Vector3 baseScale = Vector3.One;
    private Vector3 basePosition;

    /// <summary>How far a vanish has got, 0 to 1; 0 while idle.</summary>
    public float normalizedVanish => currentState == Vanish && vanishDuration > 0f ? Math.Clamp(stateTime / vanishDuration, 0f, 1f) : 0f;

    protected override void Awake()
    {
        body = GetComponent<Renderer>();
        if (body != null) baseColor = body.color;
        baseScale = transform.localScale;
        basePosition = transform.localPosition;
    }

    public void Play(string stateName)
    {
        if (stateName != Idle && stateName != Vanish)
        {
            Log.Warning($"The spawn point has no look called \"{stateName}\"; it keeps \"{currentState}\".");
            return;
        }
        currentState = stateName;
        stateTime = 0f;
        Apply();
    }

    /// <summary>The end of a vanish: nothing left to see, as a dissolve leaves it.</summary>
    public void ShowGone()
    {
        currentState = Vanish;
        stateTime = vanishDuration;
        Apply();
    }

    protected override void Update()
    {
        stateTime += world.clock.deltaTime * speed;
        Apply();
    }

    private void Apply()
    {
        if (currentState == Vanish)
        {
            float v = normalizedVanish;
            float left = 1f - v;
            // Flattens fast and spreads a little before it shrinks away; its foot stays on the floor.
            float high = left * left;
            float wide = (1f + 0.35f * MathF.Sin(MathF.Min(1f, v * 1.4f) * MathF.PI)) * MathF.Sqrt(left);
            transform.localScale = new Vector3(baseScale.X * wide, baseScale.Y * high, baseScale.Z);
            transform.localPosition = basePosition + new Vector3(0f, -SinkReach * (1f - high) * baseScale.Y, 0f);
            if (body != null) body.color = baseColor.WithAlpha(baseColor.a * MathF.Min(1f, 1.6f * left));
            return;
        }
        // Squash one way while stretching the other, like a resting slime breathing.
        float w = wobbleAmount * MathF.Sin(stateTime * 2f * MathF.PI / wobblePeriod);
        transform.localScale = new Vector3(baseScale.X * (1f + w), baseScale.Y * (1f - w), baseScale.Z);
        // The foot stays put while the top rises and falls.
        transform.localPosition = basePosition + new Vector3(0f, SinkReach * -w * baseScale.Y, 0f);
        if (body != null) body.color = baseColor;
    }
}
