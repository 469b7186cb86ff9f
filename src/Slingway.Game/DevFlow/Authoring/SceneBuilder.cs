/*
 * Turns a world recipe and its hoop placements into the JSON tree of a level scene. Build parses
 * the embedded level frame, looks up its nodes by name with Child, Find and Component, and
 * overwrites them in place with the world's look and length. Road and Chunk then supply the
 * generated children, and Chunk calls Decor for its props. WorldAuthoring calls Build again
 * whenever its tuning moves or resizes a hoop, so equal inputs have to give equal scenes.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Slingway.Game.DevFlow.Authoring.JsonText;

namespace Slingway.Game.DevFlow.Authoring;

/// <summary>Where a chunk's hoop stands (in the chunk's space), which way it faces and how large its ring is.</summary>
public sealed record HoopPlacement(Vector3 Spot, float Yaw, float RingScale);

/// <summary>
/// Builds a world's level scene from its recipe: the level frame every level shares (controller, camera rig, the
/// first-entry transition, slingshot, input, hoop), the world's ground, road and sky, and one chunk per recipe with
/// its pieces, its hoop spot and decor scattered beside the road.
/// </summary>
public static class SceneBuilder
{
    /// <summary>
    /// Distance along z between chunk origins. It also sets the level length and the depth of the
    /// decor, and WorldAuthoring subtracts the same offset to bring a hoop's spot into chunk space.
    /// </summary>
    public const float ChunkSpacing = 70f;

    /// <param name="hoopPieces">Whether the pieces placed from the hoop stand; they are left out while the hoop is still being placed.</param>
    public static JsonObject Build(WorldRecipe world, IReadOnlyList<HoopPlacement> hoops, bool hoopPieces = true)
    {
        // The frame is parsed afresh on each call, so the edits below do not carry over into the
        // next scene.
        using var stream = typeof(SceneBuilder).Assembly.GetManifestResourceStream("Slingway.Game.LevelFrame.json")
            ?? throw new InvalidOperationException("the level frame is not embedded");
        var scene = JsonNode.Parse(stream)!.AsObject();
        var level = scene["objects"]![0]!.AsObject();
        var look = world.Look;
        int n = world.Chunks.Count;
        float length = ChunkSpacing * n;

        // The sky colour goes to the fog and to both camera backgrounds below, so distant objects
        // fade into the colour behind them.
        var fog = Component(level, "SceneFog");
        fog["fogColor"] = look.Sky;
        fog["fogStart"] = Num(look.FogStart);
        fog["fogEnd"] = Num(look.FogEnd);
        fog["ambientLight"] = look.Ambient;
        var light = Component(Child(level, "Sun"), "Light");
        light["color"] = look.Sun;
        light["intensity"] = Num(look.SunIntensity);
        Component(Find(level, "CameraRig/Rotator/Zoom/LevelZoom/Shake/Main Camera"), "Camera")["backgroundColor"] = look.Sky;
        Component(Find(level, "Reality/RealityCam"), "Camera")["backgroundColor"] = look.Sky;
        Find(level, "RealityPath/Out")["position"] = Vec(0, 30, length + 40);

        string materials = "Materials/World/" + world.Name + "/";
        var ground = Child(level, "Ground");
        ground["position"] = Vec(0, -0.5f, length / 2);
        ground["scale"] = Vec(90, 1, length + 60);
        Component(ground, "MeshRenderer")["materialPath"] = materials + "Ground";
        var bounds = Child(level, "Bounds");
        bounds["position"] = Vec(0, -12, length / 2);
        Component(bounds, "BoxCollider")["size"] = Vec(400, 10, length + 360);
        Child(level, "RoadStrip")["children"] = Road(look, materials, length);

        var chunks = Child(level, "Chunks");
        var list = new JsonArray();
        // Hoops pair with chunks by index, so the list needs at least one hoop per chunk; a
        // shorter one throws here.
        for (int i = 0; i < n; i++) list.Add(Chunk(world, i, hoops[i], hoopPieces));
        chunks["children"] = list;
        return scene;
    }

    private static JsonArray Road(WorldLook look, string materials, float length)
    {
        // The centre works out to length / 2. For three chunks the length is 210, so the road is
        // centred at 105 and 250 long, from z -20 to 230.
        var road = new JsonArray { Box("Road", 0, 0.005f, (length + 20) / 2 - 10, look.RoadWidth, 0.01f, length + 40, materials + "Road") };
        switch (look.Marking)
        {
            case RoadMarking.CentreDashes:
                // Markings centred at y 0.012 have their top at 0.017, above the road's top at
                // 0.01, so the two surfaces do not coincide. For a length of 70 the loop places 18
                // dashes, from z -7 to 95.
                for (int i = 0; -7 + 6 * i < length + 30; i++) road.Add(Box("Dash" + i, 0, 0.012f, -7 + 6 * i, 0.18f, 0.01f, 2.4f, materials + "Line"));
                break;
            case RoadMarking.EdgeLines:
                float edge = look.RoadWidth / 2 - 0.3f;
                road.Add(Box("EdgeLeft", -edge, 0.012f, (length + 20) / 2 - 10, 0.22f, 0.01f, length + 40, materials + "Line"));
                road.Add(Box("EdgeRight", edge, 0.012f, (length + 20) / 2 - 10, 0.22f, 0.01f, length + 40, materials + "Line"));
                break;
            case RoadMarking.CrossBands:
                for (int i = 0; -6 + 4 * i < length + 30; i++) road.Add(Box("Band" + i, 0, 0.012f, -6 + 4 * i, look.RoadWidth, 0.01f, 0.7f, materials + "Line"));
                break;
        }
        return road;
    }

    private static JsonObject Chunk(WorldRecipe world, int index, HoopPlacement hoop, bool hoopPieces)
    {
        var recipe = world.Chunks[index];
        var content = new JsonArray();
        foreach (var piece in recipe.Pieces)
        {
            // Pieces tied to the hoop would still stand at its old spot while the probe flight
            // looks for the new one, and could disturb that flight.
            if (piece.AtHoop && !hoopPieces) continue;
            // An AtHoop piece is an offset from the hoop: spot (0, 4, 18) and offset (1, 0, 2)
            // give (1, 4, 20).
            var p = piece.AtHoop ? hoop.Spot + new Vector3(piece.X, piece.Y, piece.Z) : new Vector3(piece.X, piece.Y, piece.Z);
            var node = new JsonObject();
            if (piece.Name is { } name) node["name"] = name;
            node["template"] = piece.Template;
            node["position"] = Vec(p.X, p.Y, p.Z);
            if (piece.Yaw != 0 || piece.Pitch != 0) node["rotation"] = Vec(piece.Pitch, piece.Yaw, 0);
            // Applied last, so an extra key replaces one set above. The clone is needed because a
            // JsonNode can have only one parent and throws when added to a second.
            if (piece.Extra is { } extra)
                foreach (var (key, value) in extra()) node[key] = value?.DeepClone();
            content.Add(node);
        }
        content.Add(new JsonObject
        {
            ["name"] = "HoopSpot",
            ["position"] = Vec(hoop.Spot.X, hoop.Spot.Y, hoop.Spot.Z),
            ["rotation"] = Vec(0, hoop.Yaw, 0),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "HoopSpot" }),
        });
        var pad = Box("StartPad", 0, 0.02f, 0, 3.2f, 0.04f, 3.2f, "Materials/Start/Pad");
        // Box writes a cube, so the pad's mesh is swapped afterwards.
        Component(pad, "MeshFilter")["primitive"] = "Cylinder";
        content.Add(pad);
        content.Add(new JsonObject { ["name"] = "Decor", ["children"] = Decor(world, index) });

        // The content path has to match the node names written here and the frame's Chunks node:
        // index 2 gives Chunk2 at z 140 and the path Chunks/Chunk2/Content.
        return new JsonObject
        {
            ["name"] = "Chunk" + index,
            ["position"] = Vec(0, 0, ChunkSpacing * index),
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "LevelChunk",
                ["content"] = $"Chunks/Chunk{index}/Content",
                ["desiredStats"] = new JsonArray(recipe.DesiredStats.SlingShot, recipe.DesiredStats.Ball),
                ["cameraBallTrackSpeed"] = 4.0,
                ["CamLookAtSpeed"] = 4.0,
                ["FailOnMiss"] = true,
                ["RingScale"] = Num(hoop.RingScale),
            }),
            ["children"] = new JsonArray(new JsonObject { ["name"] = "Content", ["children"] = content }),
        };
    }

    /// <summary>Props beside the road, the same for the same world and chunk every time; clear of the flight lines.</summary>
    private static JsonArray Decor(WorldRecipe world, int index)
    {
        // Seeded from the name's length and the index, as string hash codes differ between runs. A
        // five-letter name and index 1 give 39595 + 104729 = 144324. Adding, removing or
        // reordering a draw below changes the props that follow.
        var random = new Random(world.Name.Length * 7919 + index * 104729);
        var decor = new JsonArray();
        var kinds = world.Look.Decor;
        for (int i = 0; i < world.Look.DecorPerChunk; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            // Props alternate left and right, 11 to 24 units from the centre line; z runs from -4
            // to 64 and the scale from 0.8 to 1.4.
            float x = side * (11f + (float)random.NextDouble() * 13f);
            float z = -4f + (float)random.NextDouble() * (ChunkSpacing - 2f);
            float s = 0.8f + (float)random.NextDouble() * 0.6f;
            decor.Add(new JsonObject
            {
                ["template"] = kinds[random.Next(kinds.Count)],
                ["position"] = Vec(x, 0, z),
                ["rotation"] = Vec(0, (float)random.NextDouble() * 360f, 0),
                ["scale"] = Vec(s, s, s),
            });
        }
        return decor;
    }

    /// <summary>
    /// Builds new nodes on each call, so a box can be attached without already having a parent.
    /// </summary>
    private static JsonObject Box(string name, float x, float y, float z, float sx, float sy, float sz, string material) => new()
    {
        ["name"] = name,
        ["position"] = Vec(x, y, z),
        ["scale"] = Vec(sx, sy, sz),
        ["components"] = new JsonArray(
            new JsonObject { ["type"] = "MeshFilter", ["primitive"] = "Cube" },
            new JsonObject { ["type"] = "MeshRenderer", ["materialPath"] = material }),
    };

    /// <summary>
    /// The first match wins. A missing name throws, so a frame that lacks an expected node stops
    /// the build instead of giving an incomplete scene.
    /// </summary>
    private static JsonObject Child(JsonObject parent, string name) =>
        parent["children"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["name"] == name);

    private static JsonObject Find(JsonObject root, string path)
    {
        // The path starts below the root, whose own name is left out.
        var node = root;
        foreach (var part in path.Split('/')) node = Child(node, part);
        return node;
    }

    /// <summary>
    /// Throws like Child when the node has no component of that type.
    /// </summary>
    private static JsonObject Component(JsonObject node, string type) =>
        node["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);
}
