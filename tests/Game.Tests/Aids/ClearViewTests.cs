using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Render;

namespace Kerbside.Game.Tests.Aids;

public class ClearViewTests
{
    /// <summary>
    /// A camera 12 m south of the car and 6 m up, a town round the line between them: a house
    /// squarely in the way, a long wall across several grid cells in the way, a house beside the
    /// line, a tall thin wall turned 45° just behind the camera, whose bounding box the line
    /// crosses but not the wall itself, and a pavement under the line.
    /// </summary>
    static (HeadlessHost Host, GameObject Camera) Street()
    {
        Log.SilenceConsole();
        var list = new BuildList().Add(new SceneDefinition("Street", s =>
        {
            var town = s.Create("Town");
            Piece(s, town, "In The Way", new Vector3(0f, 3f, -6f), new Vector3(6f, 6f, 4f), 0f);
            Piece(s, town, "Long Wall", new Vector3(0f, 2f, -3f), new Vector3(60f, 4f, 0.3f), 0f);
            Piece(s, town, "Beside", new Vector3(9f, 3f, -6f), new Vector3(4f, 6f, 4f), 0f);
            Piece(s, town, "Turned Wall", new Vector3(0f, 7f, -13f), new Vector3(0.2f, 14f, 4.24f), 45f);
            Piece(s, town, "Pavement", new Vector3(0f, 0.08f, -6f), new Vector3(4f, 0.16f, 30f), 0f);
            var car = s.Create("Player");
            car.Transform.Position = new Vector3(0f, 1.1f, 0f);
            var camera = s.Create("Camera");
            camera.Transform.Position = new Vector3(0f, 6f, -12f);
            camera.AddComponent<ClearView>().Target = car;
        }));
        var host = new HeadlessHost(list) { FrameDelta = 1f / 60f };
        host.LoadScene(0);
        host.Frame();
        return (host, host.Runtime.Find("Camera")!);
    }

    static void Piece(Scene s, GameObject town, string name, Vector3 at, Vector3 size, float yaw)
    {
        var go = s.Create(name, town);
        go.Transform.Position = at;
        go.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>();
    }

    static float Fade(HeadlessHost host, string name) => host.Runtime.Find(name)!.GetComponent<MeshRenderer>()!.Fade;

    [Fact]
    public void What_hides_the_car_fades_and_nothing_else_does()
    {
        var (host, camera) = Street();
        Assert.Equal(4, camera.GetComponent<ClearView>()!.OccluderCount); // the pavement is too low to count
        host.RunSeconds(0.5f);
        Assert.Equal(ClearView.FadedAlpha, Fade(host, "In The Way"));
        Assert.Equal(ClearView.FadedAlpha, Fade(host, "Long Wall"));
        Assert.Equal(1f, Fade(host, "Beside"));
        Assert.Equal(1f, Fade(host, "Turned Wall"));
        Assert.Equal(1f, Fade(host, "Pavement"));
    }

    [Fact]
    public void A_piece_eases_back_once_the_camera_looks_past_it_and_holds_while_paused()
    {
        var (host, camera) = Street();
        host.RunSeconds(0.5f);
        // High over the car: the line no longer meets the house.
        camera.Transform.Position = new Vector3(0f, 30f, -1f);
        host.Frames(6);
        float part = Fade(host, "In The Way");
        Assert.InRange(part, ClearView.FadedAlpha + 0.01f, 0.99f);

        host.Runtime.Time.TimeScale = 0f;
        host.Frames(30);
        Assert.Equal(part, Fade(host, "In The Way"));

        host.Runtime.Time.TimeScale = 1f;
        host.RunSeconds(0.5f);
        Assert.Equal(1f, Fade(host, "In The Way"));

        // Back where the house hides the car: a piece at rest fades again.
        camera.Transform.Position = new Vector3(0f, 6f, -12f);
        host.RunSeconds(0.5f);
        Assert.Equal(ClearView.FadedAlpha, Fade(host, "In The Way"));
        Assert.Equal(1f, Fade(host, "Beside"));
    }
}
