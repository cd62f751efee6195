using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>Vibration feedback through the device: on the desktop, a connected gamepad's rumble.</summary>
public static class VibrationController
{
    /// <summary>The device's vibration service, taken from the engine when the game starts.</summary>
    public static IPlatform? vibrator
    {
        get => GameSession.current.vibrator;
        set => GameSession.current.vibrator = value;
    }

    public static void TriggerVibration(long duration)
    {
        try
        {
            GameSession.currentOrNull?.vibrator?.Vibrate(duration);
        }
        catch (Exception e)
        {
            // Feedback is a nicety; a failing driver is logged and the game goes on.
            Log.Error("Vibration failed.", e);
        }
    }
}
