using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Game;

// Camera views: 0 the orbit camera, 1 the near chase view, 2 the high chase view. The camera
// button steps through them and the view holds for the rest of the run, into the next level.
public partial class InGame
{
    /// <summary>The camera view: 0 orbit, 1 near chase, 2 high chase.</summary>
    public static int On = 0;
    /// <summary>The chase camera on the level's "Camera".</summary>
    public CarSmoothFollow? carfollow;
    OrbitCamera? orbitCamera;

    /// <summary>The high chase view always sits this far back.</summary>
    public const float HighViewDistance = 10f;

    partial void SetUpCameraView()
    {
        var camera = Runtime.Find("Camera");
        carfollow = camera?.GetComponent<CarSmoothFollow>();
        orbitCamera = camera?.GetComponent<OrbitCamera>();
        if (carfollow == null || orbitCamera == null)
            Log.Warning("InGame: the level's \"Camera\" lacks its chase or orbit camera; the views may not change");
        SetcameraAngle();
    }

    partial void CameraKey()
    {
        // One press, one step: a held key used to step the view every frame, strobing the camera.
        if (Runtime.Input.GetActionDown(GameAction.CameraView) && Time.TimeScale > 0f) CameraAction();
    }

    /// <summary>Applies the current view.</summary>
    public void SetcameraAngle()
    {
        var views = CameraViews.ForScene(SceneIndex);
        switch (On)
        {
            case 0:
                SetChaseOn(false);
                break;
            case 1:
                SetChaseOn(true);
                SetChase(views.NearDistance, views.NearHeight);
                break;
            case 2:
                SetChaseOn(true);
                SetChase(HighViewDistance, views.HighHeight);
                break;
        }
    }

    partial void CameraAction()
    {
        var views = CameraViews.ForScene(SceneIndex);
        int was = On;
        On = was + 1;
        switch (was)
        {
            case 0:
                SetChase(views.NearDistance, views.NearHeight);
                SetChaseOn(true);
                break;
            case 1:
                SetChase(HighViewDistance, views.HighHeight);
                SetChaseOn(true);
                break;
            case 2:
                SetChaseOn(false);
                On = 0;
                break;
        }
    }

    /// <summary>The chase camera on and the orbit camera off, or the other way round.</summary>
    void SetChaseOn(bool chase)
    {
        if (orbitCamera != null && !orbitCamera.IsDestroyed) orbitCamera.Enabled = !chase;
        if (carfollow != null && !carfollow.IsDestroyed) carfollow.Enabled = chase;
    }

    void SetChase(float distance, float height)
    {
        if (carfollow == null || carfollow.IsDestroyed) return;
        carfollow.distance = distance;
        carfollow.height = height;
    }
}

/// <summary>Chase distances and heights of the camera views, by scene index.</summary>
public readonly record struct CameraViews(float NearDistance, float NearHeight, float HighHeight)
{
    /// <summary>Scenes outside the table.</summary>
    public static readonly CameraViews Default = new(10f, 4f, 20f);

    const int FirstScene = 2;

    // Scene 2 first.
    static readonly CameraViews[] Table =
    [
        new(9, 4, 20), new(9, 4, 30), new(10, 5, 30), new(10, 5, 30), new(10, 5, 30),
        new(12, 7, 30), new(15, 7, 35), new(10, 8, 30), new(10, 5, 25), new(10, 5, 30),
        new(15, 7, 30), new(15, 7, 30), new(10, 5, 25), new(15, 7, 40), new(10, 3, 40),
        new(15, 5, 50), new(10, 5, 30), new(10, 4, 40), new(10, 4, 30), new(10, 4, 30),
        new(13, 10, 40), new(15, 7, 40), new(25, 8, 70), new(25, 8, 70), new(20, 7, 70),
        new(8, 3, 30), new(20, 5, 70), new(30, 4, 70), new(10, 4, 30), new(15, 7, 35),
        new(25, 8, 80), new(40, 20, 100), new(15, 5, 50),
    ];

    public static CameraViews ForScene(int scene)
    {
        int i = scene - FirstScene;
        return i >= 0 && i < Table.Length ? Table[i] : Default;
    }
}
