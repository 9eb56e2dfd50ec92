using System.Collections;
using System.Numerics;
using Engine;
using Vu;

namespace Velmora.App;

/// <summary>
/// The scene shown until the launcher exists: a grid and axes on the x/z plane (the world's plane), a spinning
/// square and a colour-cycling ring drawn by line renderers, and, on the x/y plane (Tab switches the view to
/// it), a 2D outline and circle drawn with debug lines and the runtime gizmos: a line, a turned 3 × 4
/// rectangle and circles, one circle orbiting and one line freed and handed out again from the pool.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        var root = new SceneObject("Demo");
        root.AddComponent<GridLines>();

        var spinner = new SceneObject("Spinner", root.Transform);
        spinner.Transform.LocalPosition = new Vector3(-2.5f, 0, 0);
        var square = spinner.AddComponent<LineRenderer>();
        square.UseWorldSpace = false;
        square.Loop = true;
        square.StartWidth = square.EndWidth = 0.12f;
        square.StartColor = new Color(1f, 0.55f, 0.1f);
        square.EndColor = new Color(1f, 0.9f, 0.2f);
        square.SetPositions([new(-1, 0, -1), new(-1, 0, 1), new(1, 0, 1), new(1, 0, -1)]);
        spinner.AddComponent<Spin>();

        var ring = new SceneObject("Ring", root.Transform);
        ring.Transform.LocalPosition = new Vector3(2.5f, 0, 0);
        var circle = ring.AddComponent<LineRenderer>();
        circle.UseWorldSpace = false;
        circle.Loop = true;
        circle.StartWidth = circle.EndWidth = 0.08f;
        circle.SharedMaterial = new Material(Shader.Find(Shader.PremultipliedParticlesName));
        circle.PositionCount = 60;
        for (var i = 0; i < 60; i++)
        {
            var a = i * MathF.Tau / 60;
            circle.SetPosition(i, new Vector3(MathF.Cos(a) * 1.2f, 0, MathF.Sin(a) * 1.2f));
        }
        ring.AddComponent<ColourCycle>();

        root.AddComponent<Outline2D>();
        root.AddComponent<GizmoShow>();
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    private sealed class Spin : Behaviour
    {
        protected override void OnUpdate()
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = e with { Y = (e.Y + 45f * Time.DeltaTime) % 360f };
        }
    }

    /// <summary>Steps the ring's colours with a routine every half second of game time.</summary>
    private sealed class ColourCycle : Behaviour
    {
        private static readonly Color[] Colours = [Color.Cyan, Color.Magenta, Color.Yellow, Color.Green];

        protected override void OnBegin() => StartRoutine(Cycle());

        private IEnumerator Cycle()
        {
            var line = GetComponent<LineRenderer>()!;
            for (var i = 0; ; i++)
            {
                line.StartColor = Colours[i % Colours.Length];
                line.EndColor = Colours[(i + 1) % Colours.Length];
                yield return Wait.Seconds(0.5f);
            }
        }
    }

    /// <summary>Draws a unit grid and the x (red) and z (blue) axes as one-frame debug lines.</summary>
    private sealed class GridLines : Behaviour
    {
        protected override void OnUpdate()
        {
            var grid = new Color(0.25f, 0.27f, 0.3f);
            for (var i = -8; i <= 8; i++)
            {
                DebugLines.Draw(new Vector3(i, 0, -5), new Vector3(i, 0, 5), grid);
                if (i is >= -5 and <= 5) DebugLines.Draw(new Vector3(-8, 0, i), new Vector3(8, 0, i), grid);
            }
            DebugLines.Draw(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), Color.Red);
            DebugLines.Draw(new Vector3(0, 0, -5), new Vector3(0, 0, 5), Color.Blue);
        }
    }

    /// <summary>A rectangle and a circle in the x/y plane, drawn each frame with debug lines.</summary>
    private sealed class Outline2D : Behaviour
    {
        private static readonly Vector3[] Corners = [new(-3, -1.5f, 0), new(3, -1.5f, 0), new(3, 1.5f, 0), new(-3, 1.5f, 0)];

        protected override void OnUpdate()
        {
            var c = Color.Green;
            var r = Corners;
            for (var i = 0; i < 4; i++) DebugLines.Draw(r[i], r[(i + 1) % 4], c);
            var prev = new Vector3(1, 0, 0);
            for (var i = 1; i <= 20; i++)
            {
                var a = i * 0.31415927f;
                var p = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                DebugLines.Draw(prev, p, Color.White);
                prev = p;
            }
        }
    }

    /// <summary>
    /// The runtime gizmos in the x/y plane: a magenta line along y = −4, the red 3 × 4 rectangle at (1, 2)
    /// turned 45°, a yellow circle of diameter 2 at (−5.5, 2.5), a cyan circle orbiting (5.5, 2.5), and an
    /// orange hand at (5.5, −2.2) that is freed and drawn again every half second, so the pool hands the
    /// same object back.
    /// </summary>
    private sealed class GizmoShow : Behaviour
    {
        private static readonly Color Orange = new(1f, 0.55f, 0.1f);
        private GizmosCtrl? orbiting;
        private GizmosCtrl? hand;
        private float turn;
        private float untilNextHand;

        protected override void OnBegin()
        {
            GizmosTools.DrawLine(new Vector3(-7, -4, 0), new Vector3(7, -4, 0), Color.Magenta);
            GizmosTools.DrawRect(new Vector2(1, 2), new Vector3(0, 0, 45), new Vector2(3, 4), Color.Red);
            GizmosTools.DrawCircle(new Vector2(-5.5f, 2.5f), new Vector2(2, 2), Color.Yellow);
            orbiting = GizmosTools.DrawCircle(new Vector2(6.5f, 2.5f), new Vector2(0.6f, 0.6f), Color.Cyan);
        }

        protected override void OnUpdate()
        {
            turn = (turn + Time.DeltaTime) % MathF.Tau;
            orbiting!.Position = new Vector3(5.5f + MathF.Cos(turn), 2.5f + MathF.Sin(turn), 0);

            untilNextHand -= Time.DeltaTime;
            if (untilNextHand > 0) return;
            untilNextHand = 0.5f;
            GizmosTools.Free(hand);
            var angle = -turn * 2;
            var origin = new Vector3(5.5f, -2.2f, 0);
            hand = GizmosTools.DrawLine(origin, origin + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * 1.2f, Orange);
        }
    }
}
