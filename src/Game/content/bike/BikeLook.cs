using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;

/// <summary>
/// What the bike looks like: a red motocross bike with white plastics. Points are given from the ground
/// under the middle of the wheelbase (x forward, y up, −z the side the camera sees) and moved into each part's frame.
/// </summary>
internal static class BikeLook
{
    private static readonly Rgba FrameRed = new(214, 34, 40);
    private static readonly Rgba Plastic = new(246, 246, 246);
    private static readonly Rgba Seat = new(26, 26, 30);
    private static readonly Rgba Engine = new(62, 62, 70);
    private static readonly Rgba EngineLight = new(120, 120, 130);
    private static readonly Rgba Chrome = new(205, 208, 216);
    private static readonly Rgba Gold = new(222, 170, 40);
    private static readonly Rgba Rubber = new(30, 30, 33);
    private static readonly Rgba Rim = new(196, 198, 206);
    private static readonly Rgba Spring = new(250, 200, 30);
    private static readonly Rgba Number = new(20, 20, 24);

    /// <summary>The frame, engine, tank, seat, plastics, exhaust and handlebars, on the frame body (origin 0.6 m up).</summary>
    public static void Frame(SceneObject frame)
    {
        var o = new Vector3(0, BikeTemplate.FrameHeight, 0);
        Vector3 P(float x, float y, float z = 0) => new Vector3(x, y, z) - o;

        var head = P(0.44f, 0.98f);
        Shapes.Between(frame, MeshShape.Box, FrameRed, head, P(-0.16f, 0.82f), 0.07f, 0.12f);
        Shapes.Between(frame, MeshShape.Box, FrameRed, head - new Vector3(0, 0.05f, 0), P(0.24f, 0.4f), 0.07f, 0.1f);
        Shapes.Between(frame, MeshShape.Box, FrameRed, P(-0.16f, 0.82f), P(-0.1f, 0.4f), 0.07f, 0.14f);
        Shapes.Between(frame, MeshShape.Box, FrameRed, P(-0.16f, 0.84f), P(-0.62f, 0.92f), 0.05f, 0.16f);
        Shapes.Between(frame, MeshShape.Cylinder, FrameRed, P(0.47f, 0.9f), P(0.41f, 1.06f), 0.09f);

        // Engine with its finned cylinder and the clutch cover on the near side.
        Shapes.Solid(frame, MeshShape.Box, Engine, new Vector3(0.4f, 0.3f, 0.26f), P(0.05f, 0.5f));
        Shapes.Solid(frame, MeshShape.Box, EngineLight, new Vector3(0.2f, 0.2f, 0.22f), P(0.14f, 0.7f), -18f);
        for (int i = 0; i < 3; i++)
            Shapes.Solid(frame, MeshShape.Box, Engine, new Vector3(0.24f, 0.025f, 0.25f), P(0.155f - i * 0.018f, 0.64f + i * 0.05f), -18f);
        Shapes.AlongZ(frame, MeshShape.Cylinder, EngineLight, 0.2f, 0.04f, P(0.0f, 0.5f, -0.14f));

        // Tank, radiator shrouds, seat, tail and side plates.
        Shapes.Solid(frame, MeshShape.Capsule, FrameRed, new Vector3(0.22f, 0.5f, 0.3f), P(0.2f, 0.97f), 98f);
        Shapes.Solid(frame, MeshShape.Box, Plastic, new Vector3(0.06f, 0.2f, 0.31f), P(0.12f, 1.0f), -8f);
        Shapes.Pair(side => Shapes.Solid(frame, MeshShape.Box, FrameRed, new Vector3(0.28f, 0.24f, 0.03f), P(0.3f, 0.82f, side * 0.17f), -22f));
        Shapes.Solid(frame, MeshShape.Box, Seat, new Vector3(0.64f, 0.08f, 0.22f), P(-0.27f, 0.95f), 4f);
        Shapes.Solid(frame, MeshShape.Box, Plastic, new Vector3(0.46f, 0.04f, 0.18f), P(-0.68f, 0.93f), 10f);
        Shapes.Pair(side =>
        {
            Shapes.Solid(frame, MeshShape.Box, Plastic, new Vector3(0.34f, 0.2f, 0.03f), P(-0.38f, 0.8f, side * 0.14f), 6f);
            Shapes.AlongZ(frame, MeshShape.Cylinder, Number, 0.12f, 0.032f, P(-0.38f, 0.8f, side * 0.142f));
        });

        // Rear shock from under the seat to the swingarm.
        Shapes.Between(frame, MeshShape.Cylinder, Spring, P(-0.2f, 0.86f), P(-0.3f, 0.5f), 0.08f);

        // Exhaust on the near side: header from the cylinder, silencer under the tail.
        Shapes.Between(frame, MeshShape.Cylinder, Chrome, P(0.2f, 0.62f, -0.15f), P(-0.08f, 0.74f, -0.15f), 0.06f);
        Shapes.Between(frame, MeshShape.Cylinder, Chrome, P(-0.08f, 0.75f, -0.16f), P(-0.22f, 0.78f, -0.16f), 0.06f);
        Shapes.Between(frame, MeshShape.Cylinder, Chrome, P(-0.22f, 0.78f, -0.16f), P(-0.64f, 0.86f, -0.16f), 0.09f);
        Shapes.Between(frame, MeshShape.Cylinder, Number, P(-0.64f, 0.86f, -0.16f), P(-0.68f, 0.865f, -0.16f), 0.06f);

        // Triple clamp, bar mounts, the bar and its grips, the front number plate.
        Shapes.Solid(frame, MeshShape.Box, Chrome, new Vector3(0.12f, 0.04f, 0.26f), P(0.43f, 1.03f));
        Shapes.Between(frame, MeshShape.Box, Engine, P(0.42f, 1.04f), P(0.36f, 1.12f), 0.04f, 0.12f);
        var grip = new Vector3(RiderPose.Grip, 0);
        Shapes.AlongZ(frame, MeshShape.Cylinder, Engine, 0.035f, 0.72f, grip);
        Shapes.Pair(side => Shapes.AlongZ(frame, MeshShape.Cylinder, Rubber, 0.05f, 0.12f, grip + new Vector3(0, 0, side * 0.3f)));
        Shapes.Solid(frame, MeshShape.Box, Plastic, new Vector3(0.04f, 0.24f, 0.25f), P(0.55f, 1.0f), 20f);
        Shapes.AlongZ(frame, MeshShape.Cylinder, Number, 0.1f, 0.02f, P(0.56f, 1.0f, -0.12f));

        // Foot pegs.
        Shapes.Pair(side => Shapes.Solid(frame, MeshShape.Box, Engine, new Vector3(0.06f, 0.03f, 0.1f), new Vector3(RiderPose.Ankle.X - 0.02f, RiderPose.Ankle.Y - 0.07f, side * 0.18f)));
    }

    /// <summary>Fork legs raked up from the front axle to the steering head, and the front mudguard; they move with the wheel.</summary>
    public static void FrontFork(SceneObject fork)
    {
        var axle = new Vector3(BikeTemplate.HalfWheelbase, BikeTemplate.WheelRadius, 0);
        Vector3 P(float x, float y, float z = 0) => new Vector3(x, y, z) - axle;
        Shapes.Pair(side =>
        {
            float z = side * 0.11f;
            Shapes.Between(fork, MeshShape.Cylinder, Gold, P(0.7f, 0.33f, z), P(0.6f, 0.64f, z), 0.075f);
            Shapes.Between(fork, MeshShape.Cylinder, Chrome, P(0.61f, 0.62f, z), P(0.46f, 1.02f, z), 0.055f);
        });
        Shapes.Solid(fork, MeshShape.Box, Plastic, new Vector3(0.46f, 0.035f, 0.16f), P(0.74f, 0.79f), -8f);
        Shapes.Solid(fork, MeshShape.Box, Plastic, new Vector3(0.2f, 0.035f, 0.15f), P(0.52f, 0.76f), 18f);
    }

    /// <summary>The swingarm from the rear axle to its pivot, and the chain; they move with the wheel.</summary>
    public static void Swingarm(SceneObject fork)
    {
        var axle = new Vector3(-BikeTemplate.HalfWheelbase, BikeTemplate.WheelRadius, 0);
        Vector3 P(float x, float y, float z = 0) => new Vector3(x, y, z) - axle;
        Shapes.Pair(side => Shapes.Between(fork, MeshShape.Box, Chrome, P(-0.7f, 0.35f, side * 0.1f), P(-0.08f, 0.46f, side * 0.1f), 0.06f, 0.04f));
        Shapes.Between(fork, MeshShape.Box, Number, P(-0.68f, 0.4f, -0.13f), P(-0.05f, 0.5f, -0.13f), 0.025f, 0.02f);
        Shapes.Between(fork, MeshShape.Box, Number, P(-0.68f, 0.3f, -0.13f), P(0.02f, 0.42f, -0.13f), 0.025f, 0.02f);
        Shapes.AlongZ(fork, MeshShape.Cylinder, EngineLight, 0.28f, 0.015f, P(-0.7f, 0.35f, -0.125f));
    }

    /// <summary>A wheel: knobbly tyre, silver rim, spokes that show it turning, and the hub.</summary>
    public static void Wheel(SceneObject model)
    {
        float d = 2f * BikeTemplate.WheelRadius;
        Shapes.AlongZ(model, MeshShape.Cylinder, Rubber, d, BikeTemplate.WheelWidth, Vector3.Zero);
        Shapes.AlongZ(model, MeshShape.Cylinder, Rim, d * 0.76f, BikeTemplate.WheelWidth + 0.006f, Vector3.Zero);
        Shapes.AlongZ(model, MeshShape.Cylinder, Rubber.Scale(1.6f), d * 0.68f, BikeTemplate.WheelWidth + 0.012f, Vector3.Zero);
        for (int i = 0; i < 3; i++)
            Shapes.Solid(model, MeshShape.Box, Rim, new Vector3(0.035f, d * 0.68f, BikeTemplate.WheelWidth + 0.018f), Vector3.Zero, i * 60f);
        Shapes.AlongZ(model, MeshShape.Cylinder, Engine, 0.11f, BikeTemplate.WheelWidth + 0.05f, Vector3.Zero);
    }
}
