using System.Numerics;
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;
using Hoistcraft.Gameplay;
using Hoistcraft.Tests.core;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>
/// A level scene built in code, reached through the real boot sequence with a variant of the chosen
/// scheme, so the level start, completion and popups go through the real managers.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public readonly BootFixture Game;
    public HeadlessHost Host => Game.Host;
    public readonly string SceneName;
    public LevelBuilder Level { get; private set; } = null!;

    public LevelFixture(Action<LevelBuilder> build, RealGrappleStrategyType scheme = RealGrappleStrategyType.Control,
        GrappleStrategyType groupA = GrappleStrategyType.Control, string scene = "Level_1_1", bool debugLines = false)
    {
        SceneName = scene;
        Game = new BootFixture(levelScenes: [scene]);
        Log.DebugLinesEnabled = debugLines;
        Host.Engine.RegisterScene(scene, s =>
        {
            Level = new LevelBuilder();
            build(Level);
        });
        Game.Boot([new GameConfig
        {
            variation = "Test_Fixture", grappleStrategy = scheme, groupA = groupA,
            groupB = GrappleStrategyType.B_Control, groupC = GrappleStrategyType.C_Control,
            levels = new LevelScenesSO([scene]),
        }]);
        Game.StepUntilShown(scene);
    }

    public GameplayManager Manager => GameplayManager.Instance ?? throw new InvalidOperationException("no gameplay manager");

    /// <summary>A tap in the middle of the screen (finger down, a frame, finger up).</summary>
    public void Tap() => Host.Tap(Screen.Width / 2f, Screen.Height / 2f);

    public void Dispose() => Game.Dispose();
}

/// <summary>Builds the objects of a test level in the scene being loaded.</summary>
public sealed class LevelBuilder
{
    public readonly GameplayManager Manager;
    private readonly List<SceneObject> shapes = new();

    public LevelBuilder()
    {
        var gm = new SceneObject("GameplayManager");
        Manager = gm.AddComponent<GameplayManager>();
        // The scene wires the first tap straight to the level start.
        Manager.OnStartGame = new GameEvents();
        Manager.OnStartGame.Calls.Add(new Hoistcraft.Engine.UI.PersistentCall { Target = Manager, Method = nameof(GameplayManager.StartGame) });
    }

    /// <summary>A stage's shape with one marker per (name, position).</summary>
    public SceneObject Shape(string name, params (string marker, Vector3 position)[] markers)
    {
        var shape = new SceneObject(name);
        foreach (var (marker, position) in markers)
        {
            var m = new SceneObject(marker);
            m.Transform.SetParent(shape.Transform, false);
            m.Transform.Position = position;
            var ghost = new SceneObject("model");
            ghost.Transform.SetParent(m.Transform, false);
        }
        shapes.Add(shape);
        Manager.shapesToMatch = shapes.ToArray();
        return shape;
    }

    /// <summary>A one-unit piece on layer "Pickable"; floating unless <paramref name="gravity"/>.</summary>
    public Pickable Piece(string name, Vector3 position, bool gravity = false, Vector3? size = null)
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer("Pickable") };
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = gravity;
        rb.Constraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationY;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return o.AddComponent<Pickable>();
    }

    /// <summary>The drone from its template, its claw hanging on the rope 1.6 below it.</summary>
    public Player Drone(Vector3 position)
    {
        var template = Resources.LoadTemplate("Drone/Drone") ?? throw new InvalidOperationException("no drone template");
        var drone = EngineObject.Instantiate(template);
        drone.Transform.Position = position;
        var player = drone.GetComponent<Player>()!;
        Manager.player = player;
        return player;
    }

    /// <summary>The HUD's grab button from its template on a canvas of its own, hidden until the level starts.</summary>
    public PickUpReleaseButtonGroup GrabButton()
    {
        var canvas = new SceneObject("GrabCanvas");
        canvas.AddComponent<Canvas>().SortOrder = 10;
        var template = Resources.LoadTemplate("UI/GrabButton") ?? throw new InvalidOperationException("no grab button template");
        return EngineObject.Instantiate(template, canvas.Transform).GetComponent<PickUpReleaseButtonGroup>()!;
    }

    /// <summary>Screen point of the grab button's centre on a 540 × 960 screen.</summary>
    public static readonly Vector2 GrabButtonPoint = new(270, 835);

    /// <summary>A static floor whose top is at <paramref name="top"/>.</summary>
    public SceneObject Floor(float top = 0f, string tag = "Ground")
    {
        var o = new SceneObject("Floor") { Tag = tag };
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 4);
        return o;
    }
}
