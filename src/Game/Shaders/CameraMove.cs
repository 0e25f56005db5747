using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Platform;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// A viewing camera for fingers: one finger dragging turns it round the world's origin, two
/// fingers pinching move it in and out, and the distance is written on screen. The back key
/// closes the game.
/// </summary>
public class CameraMove : Behaviour
{
    /// <summary>Yaw round the origin, degrees.</summary>
    public float x;
    /// <summary>Pitch, degrees; more looks further down.</summary>
    public float y;
    /// <summary>Degrees of yaw per pixel of horizontal drag, over 0.02.</summary>
    public float xSpeed = 10f;
    /// <summary>Degrees of pitch per pixel of vertical drag, over 0.02.</summary>
    public float ySpeed = 10f;
    /// <summary>Distance per pixel the fingers move against each other, times 10.</summary>
    public float pinchSpeed = 0.1f;
    public float distance = 10f;
    public float minimumDistance = 0.5f;
    public float maximumDistance = 1.5f;

    Touch touch;
    float lastDist;
    float curDist;

    float shownDistance = float.NaN;
    string distanceText = "";

    protected override void OnStarted()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.GetActionDown(GameAction.Back)) QuitDialog.Ask(Runtime);

        if (input.TouchCount == 1 && input.GetTouch(0).Phase == TouchPhase.Moved)
        {
            touch = input.GetTouch(0);
            x += touch.DeltaPosition.X * xSpeed * 0.02f;
            y -= touch.DeltaPosition.Y * ySpeed * 0.02f;
        }
        if (input.TouchCount >= 2)
        {
            var first = input.GetTouch(0);
            var second = input.GetTouch(1);
            if (first.Phase == TouchPhase.Moved || second.Phase == TouchPhase.Moved)
            {
                curDist = Vector2.Distance(first.Position, second.Position);
                float step = (first.DeltaPosition - second.DeltaPosition).Length() * pinchSpeed / 10f;
                // Spreading the fingers backs the camera away.
                distance += curDist > lastDist ? step : -step;
                lastDist = curDist;
            }
        }

        if (distance <= minimumDistance) distance = minimumDistance;
        if (distance >= maximumDistance) distance = maximumDistance;

        var turn = Rotation.Euler(y, x, 0f);
        Transform.Rotation = turn;
        Transform.Position = Vector3.Transform(new Vector3(0f, 0f, -distance), turn);
    }

    protected override void OnGui()
    {
        if (distance != shownDistance)
        {
            shownDistance = distance;
            distanceText = distance.ToString(CultureInfo.InvariantCulture);
        }
        var gui = Gui.Of(Runtime);
        gui.Label(new Rect(0f, 0f, gui.ScreenWidth, gui.ScreenHeight), distanceText);
    }
}
