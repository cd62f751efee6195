using Mirvo.Game.Player;
using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Art;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Level;

/// <summary>
/// The body the character leaves in lava: a bridge for one crossing. As soon as
/// anything leaves its cell it dissolves and the lava is deadly again; a level
/// reset dissolves every corpse, silently.
/// </summary>
public class CorpseController : Component
{
    public const string TemplateName = "CorpseObject";

    /// <summary>The corpses bridging lava now, in creation order; emptied when a level starts.</summary>
    public static List<CorpseController> activeCorpses
    {
        get => GameSession.current.level.activeCorpses;
        set => GameSession.current.level.activeCorpses = value;
    }

    private LevelState level => GameSession.Of(world).level;

    public Cell tilePosition;
    /// <summary>Set when the corpse starts to dissolve; from then on it ignores everything.</summary>
    public bool destroyFlag;
    /// <summary>Dissolve progress, 0 whole to 1 gone; driven by the dissolve animation.</summary>
    public float dissolveAmount;
    public AudioClip? bridgeDissolveSound;
    public Renderer? the_renderer;
    public bool initialized;
    /// <summary>How long the dissolve animation takes.</summary>
    public float dissolveDuration = 0.5f;

    /// <summary>
    /// The dissolve parameter of the corpse's look, 0 to 1. We have no materials: after
    /// every frame's updates the body shows the picture of its burning away for it
    /// (<see cref="CorpseArt.DissolveSprite"/>), and fades at the very end.
    /// </summary>
    public float _Threshold;

    // Whether the step subscriptions may still be live: the hub refuses to remove
    // one that has not gone live yet, so the destruction tries again.
    private bool hearsSteps;
    private Color bodyColor = Color.white;
    private Vector3 bodyScale = Vector3.One;
    private bool hasBody;

    /// <summary>Creates a corpse on <paramref name="cell"/> from the "CorpseObject" template.</summary>
    public static CorpseController? Spawn(Cell cell) => Spawn(cell, announce: true);

    /// <summary>As above; without <paramref name="announce"/> nobody hears of it (an undo lays back a corpse it had taken).</summary>
    public static CorpseController? Spawn(Cell cell, bool announce)
    {
        activeCorpses ??= new List<CorpseController>();
        var gm = GameManager.instance;
        if (gm == null) return null;
        var obj = gm.world.Instantiate(TemplateName);
        if (obj == null) return null;
        obj.transform.position = gm.CellWorldPosition(cell);
        var corpse = obj.GetComponent<CorpseController>();
        if (corpse == null)
        {
            Log.Error($"The object template \"{TemplateName}\" has no CorpseController; no corpse is left in the lava.");
            return null;
        }
        corpse.Init(cell, announce);
        return corpse;
    }

    /// <summary>The corpse's object: the component and the flattened body drawn half a cell in.</summary>
    public static void RegisterTemplate(ObjectTemplates templates)
    {
        templates.Register(TemplateName, w =>
        {
            var obj = w.CreateObject("Corpse");
            var corpse = obj.AddComponent<CorpseController>();
            corpse.bridgeDissolveSound ??= Mirvo.Game.Audio.SoundBank.bridgeDissolve;
            var body = w.CreateObject("Body", obj.transform);
            body.transform.localPosition = new Vector3(0.5f, 0.5f, 0f);
            var sprite = body.AddComponent<SpriteRenderer>();
            sprite.sprite = CorpseArt.BodySprite;
            // Over the lava, under the character and the spawn point's flight.
            sprite.sortingOrder = 4;
            corpse.the_renderer = sprite;
            return obj;
        });
    }

    protected override void Awake() => FindBody();

    private void FindBody()
    {
        if (hasBody) return;
        the_renderer ??= GetComponentInChildren<Renderer>(true);
        if (the_renderer == null) return;
        bodyColor = the_renderer.color;
        bodyScale = the_renderer.transform.localScale;
        hasBody = true;
    }

    public void Init(Cell cell) => Init(cell, announce: true);

    private void Init(Cell cell, bool announce)
    {
        if (initialized) return;
        MessageHub.StartListening(MessageType.PlayerMoved, OnPlayerMoved, MethodPriority.Filter);
        MessageHub.StartListening(MessageType.EnemyMoved, OnEnemyMoved, MethodPriority.Filter);
        MessageHub.StartListening(MessageType.LevelBeingReset, OnLevelFailed, MethodPriority.Default);
        MessageHub.StartListening(MessageType.PlayerDiedByWalkingIntoLava, OnPlayerDiedByWalkingIntoLava, MethodPriority.Filter);
        MessageHub.StartListening(MessageType.PlayerTeleported, OnPlayerTeleported, MethodPriority.Filter);
        hearsSteps = true;
        tilePosition = cell;
        FindBody();
        destroyFlag = false;
        var lvl = level;
        lvl.activeCorpses ??= new List<CorpseController>();
        lvl.activeCorpses.Add(this);
        initialized = true;
        if (announce) MessageHub.PushQueue(new Message(MessageType.CorpseSpawned, this));
    }

    // ---- leaving the cell ----

    public void OnPlayerMoved(Message m)
    {
        if (m.data is PlayerMoveData d) Left(d.ogPos, d.targetPos);
    }

    public void OnEnemyMoved(Message m)
    {
        if (m.data is EnemyMoveData d) Left(d.ogPos, d.targetPos);
    }

    public void OnPlayerDiedByWalkingIntoLava(Message m)
    {
        if (m.data is PlayerMoveData d) Left(d.ogPos, d.targetPos);
    }

    public void OnPlayerTeleported(Message m)
    {
        if (m.data is PlayerMoveData d) Left(d.ogPos, d.targetPos);
    }

    public void OnLevelFailed(Message m) => RemoveCorpse(false);

    private void Left(Cell ogPos, Cell targetPos)
    {
        if (ogPos == tilePosition && targetPos != tilePosition) RemoveCorpse(true);
    }

    /// <summary>Starts the dissolve; <paramref name="pushMessage"/> says whether it is announced and heard.</summary>
    public void RemoveCorpse(bool pushMessage)
    {
        if (destroyFlag) return;
        destroyFlag = true;
        level.activeCorpses?.Remove(this);
        if (pushMessage) MessageHub.PushQueue(new Message(MessageType.CorpseVanished, tilePosition));
        // The corpse may never have heard a step yet (its subscriptions still
        // pending); the hub then refuses the removal, and the destruction retries.
        try
        {
            MessageHub.StopListening(MessageType.PlayerMoved, OnPlayerMoved);
            MessageHub.StopListening(MessageType.EnemyMoved, OnEnemyMoved);
            hearsSteps = false;
        }
        catch (MessagingException)
        {
        }
        if (pushMessage) GameManager.instance?.PlaySfx(bridgeDissolveSound, 1f);
        StartCoroutine(CorpseDissolveAnimation());
    }

    /// <summary>Gone at once, without a dissolve or a word (an undo takes back the turn that laid it).</summary>
    public void Vanish()
    {
        destroyFlag = true;
        level.activeCorpses?.Remove(this);
        StopAllCoroutines();
        Destroy(gameObject);
    }

    /// <summary>The dissolve, on fixed steps so it takes the same time at any frame rate.</summary>
    private IEnumerator CorpseDissolveAnimation()
    {
        int n = Math.Max(1, (int)MathF.Round(dissolveDuration / world.clock.fixedDeltaTime, MidpointRounding.ToEven));
        for (int i = 1; i <= n; i++)
        {
            yield return WaitForFixedUpdate.instance;
            dissolveAmount = i / (float)n;
        }
        SpawnPointDestroyAnimFinished();
    }

    /// <summary>The end of the dissolve animation.</summary>
    public void SpawnPointDestroyAnimFinished() => Destroy(gameObject);

    protected override void LateUpdate()
    {
        // A corpse the designers placed in the level bridges from its first frame.
        if (!initialized)
        {
            var grid = GameManager.instance?.tilemap;
            var p = transform.position;
            Init(grid != null ? grid.CellAtWorldPosition(p) : new Cell((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y), 0));
        }
        _Threshold = Math.Clamp(dissolveAmount, 0f, 1f);
        if (the_renderer == null) return;
        if (the_renderer is SpriteRenderer picture) picture.sprite = CorpseArt.DissolveSprite(_Threshold);
        float keep = 1f - _Threshold;
        // The burning does most of the work; the last embers fade and the body settles a little.
        the_renderer.color = new Color(bodyColor.r, bodyColor.g, bodyColor.b, bodyColor.a * MathF.Min(1f, 3f * keep));
        the_renderer.transform.localScale = bodyScale * (0.9f + 0.1f * keep);
    }

    protected override void OnDestroy()
    {
        level.activeCorpses?.Remove(this);
        destroyFlag = true;
        // Quietly: at a scene change the hub has already dropped these.
        var hub = GameManager._instance?.messageHub;
        if (hub == null) return;
        if (hearsSteps)
        {
            Unsubscribe(hub, MessageType.PlayerMoved, OnPlayerMoved);
            Unsubscribe(hub, MessageType.EnemyMoved, OnEnemyMoved);
        }
        Unsubscribe(hub, MessageType.LevelBeingReset, OnLevelFailed);
        Unsubscribe(hub, MessageType.PlayerDiedByWalkingIntoLava, OnPlayerDiedByWalkingIntoLava);
        Unsubscribe(hub, MessageType.PlayerTeleported, OnPlayerTeleported);
    }

    private static void Unsubscribe(MessageHub hub, MessageType type, Action<Message> handler)
    {
        try
        {
            hub._StopListening(type, handler);
        }
        catch (MessagingException)
        {
        }
    }
}
