/*
 * Reads curves, gradients and paths from JSON through ContentJson.Options and checks them by
 * evaluating them at points with known answers. Round-trip tests serialise an object, read it back
 * and compare keys, modes and points. The last test feeds malformed content and expects warnings
 * and usable fallback values, not exceptions.
 */
using System.Numerics;
using System.Text.Json;
using Slingway.Engine.Animation;
using Slingway.Engine.Paths;
using Slingway.Engine.Resources;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Engine.Tests.Animation;

/// <summary>Curves, gradients and paths as they appear in content files, read with the content settings.</summary>
public class AnimationJsonTests
{
    /// <summary>
    /// The JSON names these properties in camelCase, so filling them relies on the options' name
    /// matching. One that is not matched stays null and fails the test at its first use.
    /// </summary>
    private sealed class Config
    {
        public AnimationCurve? PowerCurve { get; set; }
        public Gradient? Colors { get; set; }
        public BezierPath? Road { get; set; }
    }

    private static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, ContentJson.Options)!;

    [Fact]
    public void ContentConfig_ReadsCurveGradientAndPathFields()
    {
        // The text holds a // comment, which System.Text.Json rejects by default, so this also
        // shows that the content options accept comments.
        var config = Read<Config>("""
            {
              // authored content
              "powerCurve": {"keys":[[0,0,0,2],[1,1,0,0]],"preWrap":"Clamp","postWrap":"PingPong"},
              "colors": {"mode":"Blend","colors":[["#ff0000",0],["#0000ff",1]],"alphas":[[1,0],[0,1]]},
              "road": {"closed":false,"anchors":[[0,0,0],[10,0,0]]}
            }
            """);
        var curve = config.PowerCurve!;
        Assert.Equal(2, curve.Length);
        Assert.Equal(2f, curve[0].OutTangent);
        Assert.Equal(WrapMode.PingPong, curve.PostWrapMode);
        // Ping-pong mirrors time about the last key at 1, so 1.5 reads the same point as 0.5.
        Assert.Equal(curve.Evaluate(0.5f), curve.Evaluate(1.5f), 1e-5f);

        var mid = config.Colors!.Evaluate(0.5f);
        // Halfway from red to blue, with alpha halfway from 1 to 0.
        Assert.Equal(new Vector4(0.5f, 0f, 0.5f, 0.5f), mid.ToVector4());

        Assert.Equal(10f, config.Road!.Length, 1e-3f);
    }

    [Fact]
    public void CurveKeys_InEveryAcceptedShape()
    {
        // The curve is a bare array instead of an object with keys, and its entries mix pairs, an
        // object, and lists of six and three numbers.
        var curve = Read<AnimationCurve>("""
            [[0, 0], [2, 4], {"time": 3, "value": 4, "inTangent": 0, "outTangent": "Infinity"}, [4, 10, 1, 1, 0.33, 0.33], [5, 10, 0]]
            """);
        Assert.Equal(5, curve.Length);
        // [t, v] keys take automatic tangents: slope 2 towards the neighbour at the start, flat where the curve levels off.
        Assert.Equal(2f, curve[0].OutTangent);
        Assert.Equal(0f, curve[1].InTangent);
        // A quarter into the 2 s segment: the value part is 4 · 0.15625 = 0.625, and the start
        // slope adds 0.140625 · 2 · 2 = 0.5625.
        Assert.Equal(1.1875f, curve.Evaluate(0.5f), 1e-5f);
        Assert.Equal(4f, curve.Evaluate(3.5f)); // a step after the key with an infinite out-tangent
        // A bare array has no room for wrap modes, so the default applies.
        Assert.Equal(WrapMode.Clamp, curve.PreWrapMode);
    }

    [Fact]
    public void Curve_RoundTrips()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0.5f, float.PositiveInfinity), new Keyframe(2f, 3f, -1f, 2f))
        {
            PreWrapMode = WrapMode.Loop,
            PostWrapMode = WrapMode.PingPong,
        };
        // JSON has no number for infinity, so the step tangent survives only if it is written in a
        // form the reader also accepts.
        var json = JsonSerializer.Serialize(curve, ContentJson.Options);
        var back = Read<AnimationCurve>(json);
        Assert.Equal(curve.Keys, back.Keys);
        Assert.Equal((WrapMode.Loop, WrapMode.PingPong), (back.PreWrapMode, back.PostWrapMode));
    }

    [Fact]
    public void Gradient_ShortFormsAndRoundTrip()
    {
        var even = Read<Gradient>("""["#000000", "#ffffff80", [1, 0, 0]]""");
        Assert.Equal(3, even.ColorKeys.Length);
        // Colours without times are spread evenly, three of them at 0, 0.5 and 1.
        Assert.Equal(0.5f, even.ColorKeys[1].Time);
        Assert.Equal(128 / 255f, even.Evaluate(0.5f).A, 1e-5f); // alphas taken from the colours

        // 0.1234 falls between two 8-bit steps (31.47 of 255), so the exact comparison below would
        // fail if colours were written as two-digit hex.
        var g = new Gradient([new(new Color(0.1234f, 1f, 0f), 0.2f), new(Color.Blue, 0.9f)], [new(0.25f, 0.5f)], GradientMode.Fixed);
        var back = Read<Gradient>(JsonSerializer.Serialize(g, ContentJson.Options));
        Assert.Equal(GradientMode.Fixed, back.Mode);
        Assert.Equal(g.ColorKeys.ToArray(), back.ColorKeys.ToArray());
        Assert.Equal(g.AlphaKeys.ToArray(), back.AlphaKeys.ToArray());
    }

    [Fact]
    public void Path_ExplicitPointsAndRoundTrip()
    {
        // Four control points that approximate a quarter of the unit circle, which is why the
        // length should be close to π/2. Giving points instead of anchors also turns automatic
        // handles off.
        var path = Read<BezierPath>("""
            {"closed": false, "points": [[1,0,0],[1,0,0.5523],[0.5523,0,1],[0,0,1]], "normalsAngle": 90, "vertexSpacing": 0.05}
            """);
        Assert.False(path.AutoHandles);
        Assert.Equal(MathF.PI / 2f, path.Length, 2e-3f);
        Assert.Equal(90f, path.NormalsAngle);
        // Rounding to three decimals absorbs float noise before the exact comparison.
        Assert.Equal(Vector3.UnitY, Vector3.Round(path.GetNormalAtTime(0.5f) * 1000f) / 1000f);

        var closed = new BezierPath([Vector3.Zero, new Vector3(5, 0, 0), new Vector3(5, 0, 5)], closed: true);
        var back = Read<BezierPath>(JsonSerializer.Serialize(closed, ContentJson.Options));
        Assert.True(back.IsClosed);
        // The points include the handles worked out from the three anchors, so those must survive
        // as well.
        Assert.Equal(closed.Points, back.Points);
        Assert.Equal(closed.Length, back.Length, 1e-4f);
    }

    [Fact]
    public void BadContent_IsLoggedAndReadAsTheNearestSoundValue()
    {
        // Opened before the first read, so that the warnings of each one are captured.
        using var log = new LogCapture();
        var curve = Read<AnimationCurve>("""{"keys":[[0,1],"oops",[1],[2,3]],"postWrap":"Sideways"}""");
        // "oops" and the one-number entry are dropped, leaving the keys at 0 and 2.
        Assert.Equal(2, curve.Length);
        Assert.Equal(WrapMode.Clamp, curve.PostWrapMode);
        Assert.Equal(0f, Read<AnimationCurve>("42").Evaluate(1f));

        var gradient = Read<Gradient>("""{"mode":"Sparkly","colors":[["#zzzzzz",0],["#00ff00",1]],"alphas":[[1]]}""");
        Assert.Equal(GradientMode.Blend, gradient.Mode);
        // Time 0.3 comes before the only good key at 1, so pure green shows that the unreadable
        // colour was not blended in.
        Assert.Equal(Color.Green, gradient.Evaluate(0.3f));

        var five = Read<BezierPath>("""{"points":[[0,0,0],[1,0,0],[2,0,0],[3,0,0],[4,0,0]]}""");
        // An open cubic path needs 3n + 1 control points, such as 4 or 7; five do not fit.
        Assert.Equal(4f, five.Length, 1e-3f); // read as five anchors on a line
        var lonely = Read<BezierPath>("""{"anchors":[[2,3,4]]}""");
        // A single anchor gives a path of no length, which must still return that point instead of
        // dividing by zero.
        Assert.Equal(0f, lonely.Length);
        Assert.Equal(new Vector3(2, 3, 4), lonely.GetPointAtTime(0.5f));

        // The bad pieces are two keys, a wrap mode, the bare 42, a gradient mode, a colour, an
        // alpha and the five-point list: eight. The check is a lower bound, so further warnings do
        // not break it.
        Assert.True(log.Warnings.Count() >= 8, string.Join("\n", log.Warnings));
        Assert.Contains(log.Warnings, w => w.Contains("Sideways"));
        Assert.Contains(log.Warnings, w => w.Contains("Sparkly"));
        Assert.Contains(log.Warnings, w => w.Contains("5 control points"));
    }
}
