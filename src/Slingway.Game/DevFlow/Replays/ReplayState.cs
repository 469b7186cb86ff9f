using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Game.Core.States;

namespace Slingway.Game.DevFlow.Replays;

/// <summary>
/// The end of a game in a form two runs can be compared by: the game state, the loaded scenes and every physics
/// body's place, turn and speed (to a thousandth), hashed. Canvas layout is left out: text measuring differs
/// between a window and a headless run, and it changes nothing a player did.
/// </summary>
public static class ReplayState
{
    public static (string Hash, string Summary) Capture(GameEngine engine)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        var state = GameController.Instance?.CurrentGameState.ToString() ?? "none";
        text.Append("state ").Append(state).Append('\n');
        var scenes = new List<string>();
        foreach (var scene in engine.Scenes.LoadedScenes) scenes.Add(scene.Name);
        text.Append("scenes ").Append(string.Join(",", scenes)).Append('\n');
        int bodies = 0;
        foreach (var go in engine.AllObjects)
        {
            if (go.IsDestroyed || go.GetComponent<Rigidbody>() is not { } body) continue;
            bodies++;
            var p = body.Position;
            var r = body.Rotation;
            var v = body.Velocity;
            text.Append(PathOf(go)).Append(go.ActiveInHierarchy ? " on " : " off ")
                .Append(string.Format(inv, "{0:0.000} {1:0.000} {2:0.000} | {3:0.000} {4:0.000} {5:0.000} {6:0.000} | {7:0.000} {8:0.000} {9:0.000}",
                    Z(p.X), Z(p.Y), Z(p.Z), Z(r.X), Z(r.Y), Z(r.Z), Z(r.W), Z(v.X), Z(v.Y), Z(v.Z)))
                .Append(body.IsKinematic ? " kinematic\n" : "\n");
        }
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
        return (hash, $"state {state}, scenes {string.Join(",", scenes)}, {bodies} bodies");
    }

    // -0.0004 and 0.0004 both print as zero.
    private static double Z(float v) => Math.Round(v, 3) is var r && r == 0 ? 0 : r;

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
