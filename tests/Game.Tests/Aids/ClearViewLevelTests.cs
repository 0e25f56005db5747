using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Render;
using Kerbside.Engine.Storage;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.LevelPlay;

namespace Kerbside.Game.Tests.Aids;

/// <summary>The clear view on shipped levels: what it fades for the camera and car where they really stand.</summary>
public class ClearViewLevelTests
{
    static HeadlessHost Level(int scene, int view, bool autopilot)
    {
        Log.SilenceConsole();
        LevelFixture.FreshRun();
        InGame.On = view;
        var store = new MemoryKeyValueStore();
        store.SetInt(Keys.PlayerHearts, 3);
        store.SetInt(Keys.Controls, 0);
        var host = new HeadlessHost(GameScenes.Create(LevelLibrary.FromAssets(), autopilot), store) { FrameDelta = 1f / 60f };
        host.SetScreenSize(1280, 720);
        PlatformServices.CreateTest().Register(host.Runtime);
        host.LoadScene(scene);
        return host;
    }

    /// <summary>Every piece of the town and the bay that could hide the car, with its name.</summary>
    static List<MeshRenderer> Pieces(HeadlessHost host)
    {
        var all = new List<MeshRenderer>();
        host.Runtime.Find("Town")!.GetComponentsInChildren(all, includeInactive: true);
        var bay = new List<MeshRenderer>();
        host.Runtime.Find(TownBuilder.BayName)!.GetComponentsInChildren(bay, includeInactive: true);
        all.AddRange(bay);
        all.RemoveAll(r =>
        {
            if (r.Mesh is MeshKind.Custom or MeshKind.Plane) return true;
            SightLine.Bounds(r.Transform.LocalToWorld, out var min, out var max);
            return !OccluderGrid.CanHide(min, max, ClearView.LeastHeight);
        });
        return all;
    }

    /// <summary>
    /// The autopilot drives scene 4 (the bay's turning marker stands between the chase camera and
    /// the car on the way in) and scene 5 in every camera view. Whatever has stood for a fifth of a
    /// second on a line from the camera to the car's middle or a corner of its shell is faded, the
    /// marker included; whatever the camera stands in or its near plane cuts is faded that very frame.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(4, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 0)]
    [InlineData(5, 1)]
    [InlineData(5, 2)]
    public void Nothing_stays_solid_in_front_of_the_car_on_a_shipped_level(int scene, int view)
    {
        var host = Level(scene, view, autopilot: true);
        var camera = host.Runtime.Find(CameraRig.Name)!;
        var clear = camera.GetComponent<ClearView>()!;
        var car = host.Runtime.Find(Kerbside.Game.Scenes.TestScenes.TestCar.PlayerName)!;
        var shell = car.GetComponent<BoxCollider>()!;
        var ends = new Vector3[9];
        var pieces = Pieces(host);
        var crossedFor = new int[pieces.Count];
        bool markerCrossed = false;
        const int easeFrames = 12; // 0.2 s, longer than an ease from shown to faded
        for (int f = 0; f < 60 * 30 && LoadNextLevel.recentScore == null; f++)
        {
            host.Frame();
            var eye = camera.Transform.Position;
            float reach = clear.EyeReach;
            ends[0] = car.Transform.Position;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f) * shell.Size + shell.Center;
                ends[c + 1] = Vector3.Transform(corner, car.Transform.LocalToWorld);
            }
            for (int i = 0; i < pieces.Count; i++)
            {
                var r = pieces[i];
                var toWorld = r.Transform.LocalToWorld;
                Assert.True(Matrix4x4.Invert(toWorld, out var toLocal));
                bool crossed = false;
                foreach (var end in ends) crossed |= SightLine.CrossesUnitBox(eye, end, toLocal);
                crossedFor[i] = crossed ? crossedFor[i] + 1 : 0;
                if (crossed && r.GameObject.Name == "Diamond") markerCrossed = true;
                if (SightLine.Reaches(eye, reach, toWorld, toLocal))
                    Assert.True(r.Fade <= ClearView.FadedAlpha, $"frame {f}: the camera is in \"{r.GameObject.Name}\" and it shows at {r.Fade}");
                else if (crossedFor[i] > easeFrames)
                    Assert.True(r.Fade == ClearView.FadedAlpha, $"frame {f}: \"{r.GameObject.Name}\" hides the car and shows at {r.Fade}");
            }
        }
        Assert.NotNull(LoadNextLevel.recentScore);
        if (scene == 4 && view == 1) Assert.True(markerCrossed, "the marker never stood in the way: the case is no longer covered");
    }

    /// <summary>
    /// The camera against scene 5's first house: standing inside it, a hair outside its wall with
    /// the near plane cutting it while the car is in plain sight, and a step further off, where it
    /// stays as built.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(0.25f, true)]
    [InlineData(1.5f, false)]
    public void A_house_round_the_camera_fades_at_once(float outside, bool fades)
    {
        var host = Level(5, 1, autopilot: false);
        host.Frame(); // the level sets up its camera view
        var camera = host.Runtime.Find(CameraRig.Name)!;
        camera.GetComponent<CarSmoothFollow>()!.Enabled = false;
        camera.GetComponent<OrbitCamera>()!.Enabled = false;
        var car = host.Runtime.Find(Kerbside.Game.Scenes.TestScenes.TestCar.PlayerName)!.Transform.Position;
        var house = host.Runtime.Find("Town")!.Transform.Children
            .Select(t => t.GameObject).Where(g => g.Name == "Building")
            .OrderBy(g => Vector3.DistanceSquared(g.Transform.Position, car)).First();
        var wall = house.GetComponent<MeshRenderer>()!;
        var toWorld = house.Transform.LocalToWorld;
        Assert.True(Matrix4x4.Invert(toWorld, out var toLocal));

        // The face toward the car, from the house's own space.
        var local = Vector3.Transform(car, toLocal);
        var axis = MathF.Abs(local.X) > MathF.Abs(local.Z) ? new Vector3(MathF.Sign(local.X), 0f, 0f) : new Vector3(0f, 0f, MathF.Sign(local.Z));
        var faceCentre = Vector3.Transform(axis * 0.5f, toWorld);
        var outward = Vector3.Normalize(Vector3.TransformNormal(axis, toWorld));
        var eye = outside < 0f ? house.Transform.Position : faceCentre + outward * outside;
        camera.Transform.Position = eye;
        camera.Transform.LookAt(car, Vector3.UnitY);
        if (outside >= 0f) Assert.False(SightLine.CrossesUnitBox(eye, car, toLocal)); // the house does not hide the car itself

        host.Frame();
        Assert.Equal(fades ? ClearView.FadedAlpha : 1f, wall.Fade);
    }
}
