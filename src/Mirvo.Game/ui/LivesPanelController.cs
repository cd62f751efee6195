using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.UI;

/// <summary>
/// The lives bar. A lava death with a life to spare drops one drop of slime from the
/// bar toward the spawn point: an in-between picture first, the new count 0.1 s later.
/// </summary>
public class LivesPanelController : Component
{
    public const float ReduceTime = 0.1f;

    public UIImage? lifebarImage;
    /// <summary>With n lives the bar rests on picture 2n − 2; the drop from n + 1 to n shows picture 2n − 1.</summary>
    public Sprite[] livesSprites = Array.Empty<Sprite>();
    /// <summary>Where on the bar the slime shot starts.</summary>
    public RectTransform? slimeSpawn;
    public AudioClip? sfxShootSlime;
    public int numberOfLives;
    public PlayerMoveData? lastMoveData;
    public Routine? flyRoutine;
    public Canvas? uiCanvas;
    /// <summary>Throws the slime from the bar to the spawn point; on the same object.</summary>
    public Mirvo.Game.Effects.ShootSlime? slimeShooter;
    /// <summary>The world point the last slime shot started from, for the slime effect to fly from.</summary>
    public Vector3 lastShotOrigin;

    public void FirstInit()
    {
        var hub = GameManager._instance?.messageHub;
        if (hub != null)
        {
            hub._StartListening(MessageType.PlayerDiedByWalkingIntoLava, OnPlayerDied, MethodPriority.Default, true);
            hub._StartListening(MessageType.PlayerDiedInLavaAnimationFinished, OnPlayderDieAnimFinished, MethodPriority.Default, true);
            hub._StartListening(MessageType.LevelBeingReset, OnLevelInitialized, MethodPriority.Default, true);
            hub._StartListening(MessageType.LevelInitialized, OnLevelInitialized, MethodPriority.Default, true);
            // After the refresh above: a reset shows the full bar, then ends a drop under way.
            hub._StartListening(MessageType.LevelBeingReset, OnLevelFailed, MethodPriority.Default, true);
            hub._StartListening(MessageType.LevelWon, OnLevelFailed, MethodPriority.Default, true);
            hub._StartListening(MessageType.TurnUndone, OnTurnUndone, MethodPriority.Default, true);
        }
        uiCanvas ??= GetComponentInParentCanvas();
        slimeShooter ??= GetComponent<Mirvo.Game.Effects.ShootSlime>();
    }

    private Canvas? GetComponentInParentCanvas()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>−1: the count at rest; 0: the picture of the drop just leaving.</summary>
    public void UpdateLifebar(int offset)
    {
        if (lifebarImage == null) return;
        if (numberOfLives <= 0)
        {
            lifebarImage.sprite = null;
            lifebarImage.color = Color.white.WithAlpha(0f);
            return;
        }
        int index = offset + 2 * numberOfLives - 1;
        if (index >= livesSprites.Length)
        {
            // More lives than the pictures go: the fullest bar at rest is the nearest truth.
            index = livesSprites.Length - 1;
            if (index % 2 == 1) index--;
        }
        lifebarImage.sprite = index >= 0 ? livesSprites[index] : null;
        lifebarImage.color = index >= 0 ? Color.white : Color.white.WithAlpha(0f);
    }

    public void reinit(int num_lives)
    {
        numberOfLives = num_lives;
        UpdateLifebar(-1);
    }

    /// <summary>The picture the bar shows, as an index into <see cref="livesSprites"/>, or −1 for none.</summary>
    public int shownPicture => lifebarImage?.sprite == null ? -1 : Array.IndexOf(livesSprites, lifebarImage.sprite);

    public void OnLevelInitialized(Message message)
    {
        var player = FindObjectOfType<PlayerController>();
        if (player == null) return;
        numberOfLives = player.lives;
        UpdateLifebar(-1);
    }

    public void OnLevelFailed(Message message)
    {
        StopAllCoroutines();
        flyRoutine = null;
    }

    /// <summary>The lives as they were before the turn taken back; a drop still falling is gone with it.</summary>
    public void OnTurnUndone(Message message)
    {
        StopAllCoroutines();
        flyRoutine = null;
        if (message.data is TurnUndoneData undone) numberOfLives = undone.player.lives;
        UpdateLifebar(-1);
    }

    public void OnPlayerDied(Message message)
    {
        if (message.data is not PlayerMoveData data) return;
        lastMoveData = data;
        numberOfLives = data.player.lives;
    }

    public void OnPlayderDieAnimFinished(Message message)
    {
        var sp = GameManager._instance?.theSpawnPoint;
        if (sp == null || sp.isDestroyed || sp.state != SpawnPointState.Idle) return;
        if (lastMoveData == null || lastMoveData.player.lives < 0) return;
        if (flyRoutine != null) StopCoroutine(flyRoutine);
        // The routine would stop at once on a hidden panel and leave the in-between picture up.
        if (!isActiveAndEnabled)
        {
            UpdateLifebar(-1);
            return;
        }
        flyRoutine = StartCoroutine(ReduceLifebar());
    }

    private IEnumerator ReduceLifebar()
    {
        lastShotOrigin = ShotOrigin();
        slimeShooter?.SpawnRespawnParticleSystem(lastShotOrigin);
        UpdateLifebar(0);
        GameManager._instance?.PlaySfx(sfxShootSlime, 1f);
        yield return new WaitForSeconds(ReduceTime);
        UpdateLifebar(-1);
        flyRoutine = null;
    }

    // The bar is drawn in screen space; the slime flies in the world, from the point under the bar.
    private Vector3 ShotOrigin()
    {
        var cam = world.mainCamera;
        if (slimeSpawn == null || cam == null) return Vector3.Zero;
        var p = slimeSpawn.rect.center;
        var w = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f));
        return new Vector3(w.X, w.Y, 0f);
    }
}
