/*
 * Builds a small playable world from code, so that tests can drive the player and the camera with
 * scripted input. The constructor creates the host first, then the optional game, the floor, the
 * controls, the camera and the optional player. A test then sets keys or the pointer on Input and
 * advances time with Frames or Seconds before it looks at the result. Disposing the scene disposes
 * the host it owns.
 */
using System.Numerics;
using Quenmoor.Game.Tests.Core;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Input;
using Quenmoor.Platform.Physics;
using Quenmoor.Platform.Rendering;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Player;

/// <summary>A flat floor, a camera looking down at it, the controls and one player, all made from code.</summary>
internal sealed class PlayerScene : IDisposable
{
    public const int FloorLayer = 9;
    public static readonly Vector3 CameraOffset = new(0f, 12f, -14f);

    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }
    public PlayerControls Controls { get; private set; } = null!;
    public PlayerControlsMouse Mouse { get; private set; } = null!;
    public TheCamera Camera { get; private set; } = null!;
    /// <summary>
    /// Stays null when the scene is built with withPlayer false; a later AddPlayer returns its
    /// player but does not store it here.
    /// </summary>
    public PlayerCharacter Player { get; private set; } = null!;
    public TheGame? Game { get; private set; }

    public PlayerScene(bool withGame = false, bool withPlayer = true, bool smoothCamera = false)
    {
        Host = GameHost.Create();
        // Read after the host has been created; the cast throws if the current source is not a
        // scripted one.
        Input = (ScriptedInput)Quenmoor.Platform.Input.Input.Source;
        if (withGame) Game = GameHost.StartGame(new PlayerData("player"));
        Floor(Vector3.Zero, new Vector3(200f, 1f, 200f));
        var controls = new SceneObject("Controls");
        Controls = controls.AddComponent<PlayerControls>();
        Mouse = controls.AddComponent<PlayerControlsMouse>();
        var cam = new SceneObject("Main Camera");
        cam.Transform.SetPositionAndRotation(CameraOffset, Quat.Euler(40f, 0f, 0f));
        cam.AddComponent<Camera>();
        Camera = cam.AddComponent<TheCamera>(c =>
        {
            c.follow_offset = CameraOffset;
            c.smooth_camera = smoothCamera;
        });
        if (withPlayer) Player = AddPlayer(0, Vector3.Zero);
    }

    /// <summary>
    /// The id is set before init runs, so init can read or replace it. The capsule is 1.8 high
    /// around y 0.9, so it spans 0 to 1.8 and the object's position lies at the feet.
    /// </summary>
    public PlayerCharacter AddPlayer(int id, Vector3 position, Action<PlayerCharacter>? init = null)
    {
        var o = new SceneObject("Player " + id);
        o.Layer = 8;
        o.Transform.Position = position;
        o.AddComponent<Rigidbody>();
        o.AddComponent<CapsuleCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.9f, 0f);
            c.Radius = 0.4f;
            c.Height = 1.8f;
        });
        var p = o.AddComponent<PlayerCharacter>(p =>
        {
            p.player_id = id;
            init?.Invoke(p);
        });
        o.AddComponent<PlayerCharacterCombat>();
        return p;
    }

    /// <summary>A static box whose top face is at <paramref name="top"/>.y, on the walkable floor layer.</summary>
    public static SceneObject Floor(Vector3 top, Vector3 size, int layer = FloorLayer)
    {
        var o = new SceneObject("Floor") { IsStatic = true, Layer = layer };
        // The position is the box's centre, so half the height comes off: a top at y 0 with height
        // 1 gives a centre at -0.5.
        o.Transform.Position = top - new Vector3(0f, size.Y * 0.5f, 0f);
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    public static SceneObject Wall(Vector3 center, Vector3 size)
    {
        var o = new SceneObject("Wall") { IsStatic = true };
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    /// <summary>Steps whole seconds at 60 frames a second.</summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds * 60f));

    public void Frames(int n = 1) => Host.Step(n);

    /// <summary>Steps until the manager has re-created the saved world and the game runs.</summary>
    public void Spawned() => GameHost.StepUntilSpawned(Host, Game!);

    /// <summary>Where the floor point lies on the screen through the camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.GetCam()!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The pointer is in place one frame before the press, and press and release fall on different
    /// frames. With the default hold a tap takes 1 + 3 + 1 = 5 frames.
    /// </summary>
    public void Tap(Vector2 screen, int holdFrames = 3)
    {
        Input.MovePointer(screen);
        Frames();
        Input.PressButton(0);
        Frames(holdFrames);
        Input.ReleaseButton(0);
        Frames();
    }

    public void Dispose() => Host.Dispose();
}
