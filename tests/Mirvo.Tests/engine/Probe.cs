using System.Collections;
using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

/// <summary>Writes every lifecycle call and update into a shared trace, with the frame it happened in.</summary>
public class Probe : Component
{
    public List<string> trace = new();
    public string tag = "p";
    public Func<Probe, IEnumerator>? routineOnFirstUpdate;
    public Routine? routine;
    public Action<Probe>? onUpdate;

    private long frame => world.clock.frameCount;

    protected override void Awake() => trace.Add($"{tag}.Awake");
    protected override void OnEnable() => trace.Add($"{tag}.OnEnable");
    protected override void Start() => trace.Add($"{tag}.Start@{frame}");
    protected override void OnDisable() => trace.Add($"{tag}.OnDisable");
    protected override void OnDestroy() => trace.Add($"{tag}.OnDestroy");

    protected override void FixedUpdate() => trace.Add($"F{world.clock.fixedStepCount}");

    protected override void Update()
    {
        trace.Add($"U{frame}");
        if (routineOnFirstUpdate != null)
        {
            var make = routineOnFirstUpdate;
            routineOnFirstUpdate = null;
            routine = StartCoroutine(make(this));
        }
        onUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => trace.Add($"L{frame}");

    public void Mark(string what) => trace.Add($"{what}@{frame}");
}
