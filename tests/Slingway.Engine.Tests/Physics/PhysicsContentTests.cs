/*
 * Builds a ball from JSON content and drops it on a ground box made in code, to show that template
 * values reach the live physics objects. The layer table also comes from content. The test first
 * checks the loaded properties and layers, then steps the host until the bounce has had time to
 * happen.
 */
using System.Numerics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

public class PhysicsContentTests
{
    [Fact]
    public void TemplateWithBodyCollidersAndSpring_BuildsAWorkingBody_AndLayersComeFromContent()
    {
        // A layer's number is its position in the list, so the empty names keep Car at 6 and
        // Ground at 9.
        using var content = new TempContent()
            .With("Physics/Layers.json", """{ "layers": ["Default", "", "", "", "", "", "Car", "", "", "Ground"], "ignore": [["Car", "Car"]] }""")
            .With("Prefabs/Ball.json", """
                {
                  "name": "ball", "layer": 6, "position": [0, 4, 0],
                  "components": [
                    { "type": "SphereCollider", "radius": 0.5, "material": { "bounciness": 0.9, "bounceCombine": "Maximum" } },
                    { "type": "Rigidbody", "mass": 3, "drag": 0.2 }
                  ],
                  "children": [
                    { "name": "sensor", "components": [ { "type": "BoxCollider", "size": [2, 2, 2], "isTrigger": true } ] }
                  ]
                }
                """);
        using var host = new HeadlessHost(content.Root, frameDelta: 0.02, fixedDeltaTime: 0.02f);
        var engine = host.Engine;
        var ground = engine.CreateObject("ground");
        ground.Layer = 9;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);

        var ball = engine.Instantiate("Prefabs/Ball")!;
        var rb = ball.GetComponent<Rigidbody>()!;
        Assert.Equal(3f, rb.Mass);
        Assert.Equal(0.2f, rb.Drag);
        Assert.Equal(0.9f, ball.GetComponent<SphereCollider>()!.Material!.Bounciness);
        var sensor = ball.Transform.Find("sensor")!.GameObject.GetComponent<BoxCollider>()!;
        Assert.True(sensor.IsTrigger);
        // The child has no Rigidbody of its own, so its collider belongs to the one on the parent.
        Assert.Same(rb, sensor.AttachedRigidbody);

        Assert.Equal("Car", engine.Layers.LayerToName(6));
        Assert.Equal(9, engine.Physics.Layers.NameToLayer("Ground"));
        Assert.False(engine.Physics.Layers.Collides(6, 6));

        var bounced = false;
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            // The ball starts at rest, so only a rebound can give it upward speed. The sensor box
            // reaches 1 m below the centre, further than the 0.5 m sphere, so it would meet the
            // ground first if it were solid.
            if (rb.Velocity.Y > 2f) bounced = true;
        }
        Assert.True(bounced, "the bouncy material from the template takes effect");
    }
}
