using System.Numerics;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Enemies;

// How the enemy takes the end of a level: it sulks when the character wins and
// gloats when it fails. The rest pose comes back with LevelReinitialized.
public partial class EnemyAnimation
{
    public enum Mood
    {
        Neutral = 0,
        Sulking = 1,
        Gloating = 2,
    }

    public Mood mood;

    private void ListenForMood()
    {
        MessageHub.StartListening(MessageType.LevelWon, OnLevelWon);
        MessageHub.StartListening(MessageType.LevelFailed, OnLevelFailed);
        MessageHub.StartListening(MessageType.ResetLevel, OnResetLevel);
    }

    public void OnLevelWon(Message m)
    {
        // A half-shut eye.
        SettleIdle();
        mood = Mood.Sulking;
        if (eyeBone != null) eyeBone.localScale = new Vector3(1f, 0.45f, 1f);
    }

    public void OnLevelFailed(Message m) => Gloat();

    public void OnResetLevel(Message m) => Gloat();

    private void Gloat()
    {
        // A wide, pleased pupil.
        SettleIdle();
        mood = Mood.Gloating;
        if (eyeCenterBone != null) eyeCenterBone.localScale = new Vector3(1.4f, 1.4f, 1f);
    }
}
