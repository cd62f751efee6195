using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.UI;

namespace Mirvo.Game.LevelMap;

// Panning the map camera and tapping nodes. The first finger, or the left mouse
// button held like one, drags the map; the wheel pans it too (the arrows move the focus).
public partial class LevelSelectController
{
    /// <summary>Screen pixels a press may wander and still count as a tap on a node.</summary>
    public float maxTapTravel = 10f;

    private Vector2 lastMousePos;
    private Vector2 pressStart;
    private float pressTravel;
    private bool pressing;

    protected override void Update()
    {
        if (worldCam == null || worldCam.isDestroyed) return;
        var input = world.input;
        // The map stays put under the title; a press the interface took is the interface's.
        bool steer = GameSession.Of(world).menuState != MenuState.TitleScreen && !world.ui.pointerConsumed;
        if (steer) Steer(input);
        // The keys and the pad are the menu's own while one of its panels or buttons holds them.
        if (steer && world.ui.activePanel == null && !world.ui.navigationConsumed) SteerFocus(input);
        lastMousePos = input.mousePosition;
        FollowFocus();

        var cam = worldCam.transform;
        var p = cam.position + camMoveVelocity;
        // With no nodes the rectangle is empty and holds nothing.
        if (minExtent.X <= maxExtent.X) p.X = Math.Clamp(p.X, minExtent.X, maxExtent.X);
        if (minExtent.Y <= maxExtent.Y) p.Y = Math.Clamp(p.Y, minExtent.Y, maxExtent.Y);
        p.Z = CameraZ;
        cam.position = p;
        var data = GameManager._instance?._playerData;
        if (camMoveVelocity != Vector3.Zero && data != null) data.lastMainMenuCameraPos = p;
    }

    private void Steer(InputState input)
    {
        if (!ReadFinger(input, out var phase, out var position))
        {
            lastTouchPos = Vector2.Zero;
            camMoveVelocity = Vector3.Lerp(camMoveVelocity, Vector3.Zero, 0.5f);
            pressing = false;
        }
        else if (phase == TouchPhase.Began)
        {
            lastTouchPos = position;
            pressStart = position;
            pressTravel = 0f;
            pressing = true;
        }
        else if (phase == TouchPhase.Moved)
        {
            var delta = lastTouchPos - position;
            float distance = delta.Length();
            if (distance > minDistForSwipe)
            {
                float speed = camMinMoveSpeed + (camMaxMoveSpeed - camMinMoveSpeed) * (MathF.Min(distance, maxDistForSwipe) - minDistForSwipe) / (maxDistForSwipe - minDistForSwipe);
                var target = new Vector3(delta / distance * world.clock.deltaTime * speed, 0f);
                camMoveVelocity = Vector3.Lerp(camMoveVelocity, target, 0.4f);
            }
            else
            {
                camMoveVelocity = Vector3.Lerp(camMoveVelocity, Vector3.Zero, 0.5f);
            }
            lastTouchPos = position;
            if (pressing) pressTravel = MathF.Max(pressTravel, Vector2.Distance(pressStart, position));
        }
        else if (phase == TouchPhase.Ended && pressing)
        {
            pressing = false;
            if (MathF.Max(pressTravel, Vector2.Distance(pressStart, position)) <= maxTapTravel) TapAt(position);
        }
        else if (phase == TouchPhase.Canceled)
        {
            pressing = false;
        }

        SteerByKeys(input);
    }

    // A finger, or the left mouse button while it is held and in the frame it is let go.
    private bool ReadFinger(InputState input, out TouchPhase phase, out Vector2 position)
    {
        if (input.touchCount > 0)
        {
            var touch = input.GetTouch(0);
            phase = touch.phase;
            position = touch.position;
            return true;
        }
        position = input.mousePosition;
        if (input.GetMouseButtonDown(0)) phase = TouchPhase.Began;
        else if (input.GetMouseButtonUp(0)) phase = TouchPhase.Ended;
        else if (input.GetMouseButton(0)) phase = position != lastMousePos ? TouchPhase.Moved : TouchPhase.Stationary;
        else
        {
            phase = TouchPhase.Canceled;
            return false;
        }
        return true;
    }

    private void SteerByKeys(InputState input)
    {
        var wheel = input.mouseScrollDelta;
        if (wheel != Vector2.Zero) camMoveVelocity += new Vector3(wheel.X, wheel.Y, 0f) * wheelImpulse;
    }

    private void TapAt(Vector2 screenPosition)
    {
        var cam = worldCam!;
        var p = cam.ScreenToWorldPoint(new Vector3(screenPosition, 0f));
        LevelSelectNode? hit = null;
        float best = float.MaxValue;
        foreach (var node in nodes)
        {
            if (node.isDestroyed || !node.gameObject.activeInHierarchy) continue;
            var at = node.transform.position;
            float d = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(p.X, p.Y));
            if (d <= node.radius && d < best)
            {
                best = d;
                hit = node;
            }
        }
        if (hit == null) return;
        // The keys carry on from the node last touched.
        Focus(hit);
        hit.OnClick();
    }
}
