using System.Numerics;
using System.Text;
using System.Text.Json;
using Mirvo.Engine;

namespace Mirvo.Game.Animation;

/// <summary>
/// The character's poses, mouth expressions and easing curves as JSON data
/// assets under content/data/ (the format is in content/data/README-animation.md).
/// Loading never throws: a missing or broken asset is one error in the log that
/// names the file, and the caller gets a neutral stand-in so the level plays on.
/// The reader is strict about names, since a misspelt "postion" would otherwise
/// quietly leave a bone at the origin.
/// </summary>
public static class AnimationAssets
{
    /// <summary>Single poses of the whole character.</summary>
    public static readonly string[] poseAssets =
    {
        "defaultBoneTransformInfo", "blockWall_KeyFrame", "dieInLava_KeyFrame1", "dieInLava_KeyFrame2",
        "gettingEaten_KeyFrame1", "victory_KeyFrame1", "victory_KeyFrame2", "respawn_KeyFrame1",
    };

    /// <summary>Lists of poses, with the number of entries the animations index into.</summary>
    public static readonly (string name, int count)[] poseListAssets =
    {
        ("walkIntoWall_Keyframes", 4), ("respawn_KeyFrame2", 1),
    };

    public static readonly string[] mouthExpressionAssets =
    {
        "mouthExpression_Default", "mouthExpression_Happy", "mouthExpression_Scared", "mouthExpression_Round",
    };

    public static readonly string[] curveAssets =
    {
        "moveCurvePart1", "moveCurvePart2", "exitTeleporterAnimCurve", "afterTeleporterExitResetAnimCurve",
        "enemy_moveAnimationCurve_part2", "enemy_moveAndEatSqushynimationCurve_movingRoot",
        "enemy_moveAndEatSqushynimationCurve_chewing", "enemy_eatSqushyAnimationCurve", "enemy_chewingAnimationCurve",
    };

    /// <summary>Plain designer values, each read by its own type (<see cref="AimMouth"/>).</summary>
    public static readonly string[] tuningAssets = { AimMouth.AssetName };

    private static readonly JsonDocumentOptions documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // ---- loading ----

    /// <summary>
    /// One pose for a rig with <paramref name="boneNames"/>. Broken, it falls back to
    /// <paramref name="restPose"/> (the rig as built) or, without one, to every bone unmoved.
    /// </summary>
    public static BoneTransformInfo LoadBoneTransformInfo(ResourceStore store, string name, IReadOnlyList<string> boneNames,
        IReadOnlyList<TransformInfo>? restPose = null) =>
        Load(store, name, text => ParseBoneTransformInfo(text, boneNames), () => NeutralPose(boneNames.Count, restPose), "the rest pose");

    /// <summary>A list of poses with at least <paramref name="count"/> entries; broken, that many neutral poses.</summary>
    public static List<BoneTransformInfo> LoadBoneTransformInfoList(ResourceStore store, string name, IReadOnlyList<string> boneNames,
        int count, IReadOnlyList<TransformInfo>? restPose = null) =>
        Load(store, name, text =>
        {
            var poses = ParseBoneTransformInfoList(text, boneNames);
            if (poses.Count < count) throw new InvalidDataException($"it holds {poses.Count} poses, {count} are needed");
            return poses;
        }, () =>
        {
            var poses = new List<BoneTransformInfo>(count);
            for (int i = 0; i < count; i++) poses.Add(NeutralPose(boneNames.Count, restPose));
            return poses;
        }, "rest poses");

    public static MouthExpressionInfo LoadMouthExpression(ResourceStore store, string name, MouthExpressionInfo? fallback = null) =>
        Load(store, name, ParseMouthExpression, () => fallback ?? new MouthExpressionInfo(), "a neutral mouth");

    public static EasingCurve LoadCurve(ResourceStore store, string name, EasingCurve? fallback = null) =>
        Load(store, name, ParseCurve, () => fallback ?? EasingCurve.linear01, "a straight line");

    private static T Load<T>(ResourceStore store, string name, Func<string, T> parse, Func<T> fallback, string fallbackName)
    {
        string file = store.DataPath(name);
        string? problem;
        try
        {
            string? text = store.ReadText(name);
            if (text != null) return parse(text);
            problem = "was not found";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "could not be read: " + e.Message;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or ArgumentException or FormatException)
        {
            problem = "is not valid: " + e.Message;
        }
        Log.Error($"Data asset \"{file}\" {problem}; using {fallbackName} instead.");
        return fallback();
    }

    private static BoneTransformInfo NeutralPose(int boneCount, IReadOnlyList<TransformInfo>? restPose)
    {
        var poses = new List<TransformInfo>(boneCount);
        for (int i = 0; i < boneCount; i++) poses.Add(restPose != null && i < restPose.Count ? restPose[i] : TransformInfo.identity);
        return new BoneTransformInfo(poses);
    }

    // ---- parsing (throws on a broken asset; the loaders above catch) ----

    public static BoneTransformInfo ParseBoneTransformInfo(string json, IReadOnlyList<string>? boneNames = null)
    {
        using var doc = JsonDocument.Parse(json, documentOptions);
        return ReadPose(doc.RootElement, boneNames, "");
    }

    public static List<BoneTransformInfo> ParseBoneTransformInfoList(string json, IReadOnlyList<string>? boneNames = null)
    {
        using var doc = JsonDocument.Parse(json, documentOptions);
        var root = doc.RootElement;
        Expect(root, JsonValueKind.Array, "the top level");
        var poses = new List<BoneTransformInfo>();
        int i = 0;
        foreach (var e in root.EnumerateArray()) poses.Add(ReadPose(e, boneNames, $"[{i++}]."));
        return poses;
    }

    public static MouthExpressionInfo ParseMouthExpression(string json)
    {
        using var doc = JsonDocument.Parse(json, documentOptions);
        var root = doc.RootElement;
        Expect(root, JsonValueKind.Object, "the top level");
        CheckNames(root, "", "root", "top", "bottom", "left", "right");
        return new MouthExpressionInfo
        {
            root = ReadTransform(Required(root, "root", ""), "root", null),
            top = ReadTransform(Required(root, "top", ""), "top", null),
            bottom = ReadTransform(Required(root, "bottom", ""), "bottom", null),
            left = ReadTransform(Required(root, "left", ""), "left", null),
            right = ReadTransform(Required(root, "right", ""), "right", null),
        };
    }

    public static EasingCurve ParseCurve(string json)
    {
        using var doc = JsonDocument.Parse(json, documentOptions);
        return ReadCurve(doc.RootElement, "");
    }

    private static BoneTransformInfo ReadPose(JsonElement e, IReadOnlyList<string>? boneNames, string at)
    {
        Expect(e, JsonValueKind.Object, at.Length == 0 ? "the top level" : at.TrimEnd('.'));
        CheckNames(e, at, "duration", "animationCurve", "allTransformInfo");
        var list = Required(e, "allTransformInfo", at);
        Expect(list, JsonValueKind.Array, at + "allTransformInfo");
        var poses = new List<TransformInfo>();
        foreach (var p in list.EnumerateArray())
        {
            int i = poses.Count;
            string expected = boneNames != null && i < boneNames.Count ? boneNames[i] : "";
            poses.Add(ReadTransform(p, $"{at}allTransformInfo[{i}]", expected));
        }
        if (boneNames != null && poses.Count < boneNames.Count)
            throw new InvalidDataException($"{at}allTransformInfo has {poses.Count} bone poses, the rig has {boneNames.Count} bones");
        float duration = e.TryGetProperty("duration", out var d) ? ReadFloat(d, at + "duration") : 0f;
        var curve = e.TryGetProperty("animationCurve", out var c) ? ReadCurve(c, at + "animationCurve.") : EasingCurve.linear01;
        return new BoneTransformInfo(poses, curve, duration);
    }

    /// <summary>An entry may carry its bone's name; when the rig's order is known, the name must match it.</summary>
    private static TransformInfo ReadTransform(JsonElement e, string at, string? expectedBone)
    {
        Expect(e, JsonValueKind.Object, at);
        CheckNames(e, at + ".", "bone", "position", "rotation", "scale");
        if (e.TryGetProperty("bone", out var bone))
        {
            Expect(bone, JsonValueKind.String, at + ".bone");
            string label = bone.GetString()!;
            if (!string.IsNullOrEmpty(expectedBone) && label != expectedBone)
                throw new InvalidDataException($"{at} is labelled \"{label}\" but bone {expectedBone} comes at that place");
        }
        return new TransformInfo(
            e.TryGetProperty("position", out var p) ? ReadVector(p, at + ".position") : Vector3.Zero,
            e.TryGetProperty("rotation", out var r) ? ReadVector(r, at + ".rotation") : Vector3.Zero,
            e.TryGetProperty("scale", out var s) ? ReadVector(s, at + ".scale") : Vector3.One);
    }

    private static EasingCurve ReadCurve(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at.Length == 0 ? "the top level" : at.TrimEnd('.'));
        CheckNames(e, at, "keys");
        var keys = Required(e, "keys", at);
        Expect(keys, JsonValueKind.Array, at + "keys");
        var list = new List<CurveKey>();
        foreach (var k in keys.EnumerateArray())
        {
            string kat = $"{at}keys[{list.Count}]";
            Expect(k, JsonValueKind.Object, kat);
            CheckNames(k, kat + ".", "time", "value", "inTangent", "outTangent");
            list.Add(new CurveKey(
                ReadFloat(Required(k, "time", kat + "."), kat + ".time"),
                ReadFloat(Required(k, "value", kat + "."), kat + ".value"),
                k.TryGetProperty("inTangent", out var it) ? ReadFloat(it, kat + ".inTangent") : 0f,
                k.TryGetProperty("outTangent", out var ot) ? ReadFloat(ot, kat + ".outTangent") : 0f));
        }
        if (list.Count == 0) throw new InvalidDataException($"{at}keys is empty");
        return new EasingCurve(list);
    }

    /// <summary>[x, y] or [x, y, z]; a 2D value gets z = 0, as the game's 2D writes do.</summary>
    private static Vector3 ReadVector(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Array, at);
        int n = e.GetArrayLength();
        if (n is < 2 or > 3) throw new InvalidDataException($"{at} needs 2 or 3 numbers, it has {n}");
        float x = ReadFloat(e[0], at + "[0]"), y = ReadFloat(e[1], at + "[1]");
        float z = n == 3 ? ReadFloat(e[2], at + "[2]") : 0f;
        return new Vector3(x, y, z);
    }

    private static float ReadFloat(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new InvalidDataException($"{at} must be a number");
        return f;
    }

    private static JsonElement Required(JsonElement e, string name, string at) =>
        e.TryGetProperty(name, out var v) ? v : throw new InvalidDataException($"{at}{name} is missing");

    private static void Expect(JsonElement e, JsonValueKind kind, string at)
    {
        if (e.ValueKind != kind)
            throw new InvalidDataException($"{at} must be {(kind == JsonValueKind.Array ? "an array" : kind == JsonValueKind.Object ? "an object" : "a " + kind.ToString().ToLowerInvariant())}");
    }

    private static void CheckNames(JsonElement e, string at, params string[] allowed)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0) throw new InvalidDataException($"{at}{p.Name} is not a known field");
        }
    }

    // ---- writing (for tools, and what the reader reads back) ----

    public static string WriteBoneTransformInfo(BoneTransformInfo pose, IReadOnlyList<string>? boneNames = null) =>
        Write(w => WritePose(w, pose, boneNames));

    public static string WriteBoneTransformInfoList(IReadOnlyList<BoneTransformInfo> poses, IReadOnlyList<string>? boneNames = null) =>
        Write(w =>
        {
            w.WriteStartArray();
            for (int i = 0; i < poses.Count; i++) WritePose(w, poses[i], boneNames);
            w.WriteEndArray();
        });

    public static string WriteMouthExpression(MouthExpressionInfo e) =>
        Write(w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("root"); WriteTransform(w, e.root, null);
            w.WritePropertyName("top"); WriteTransform(w, e.top, null);
            w.WritePropertyName("bottom"); WriteTransform(w, e.bottom, null);
            w.WritePropertyName("left"); WriteTransform(w, e.left, null);
            w.WritePropertyName("right"); WriteTransform(w, e.right, null);
            w.WriteEndObject();
        });

    public static string WriteCurve(EasingCurve curve) => Write(w => WriteCurve(w, curve));

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            body(w);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WritePose(Utf8JsonWriter w, BoneTransformInfo pose, IReadOnlyList<string>? boneNames)
    {
        w.WriteStartObject();
        w.WriteNumber("duration", pose.duration);
        w.WritePropertyName("animationCurve");
        WriteCurve(w, pose.animationCurve);
        w.WriteStartArray("allTransformInfo");
        for (int i = 0; i < pose.allTransformInfo.Count; i++)
            WriteTransform(w, pose.allTransformInfo[i], boneNames != null && i < boneNames.Count ? boneNames[i] : null);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteTransform(Utf8JsonWriter w, TransformInfo t, string? bone)
    {
        w.WriteStartObject();
        if (bone != null) w.WriteString("bone", bone);
        WriteVector(w, "position", t.position);
        WriteVector(w, "rotation", t.rotation);
        WriteVector(w, "scale", t.scale);
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }

    private static void WriteCurve(Utf8JsonWriter w, EasingCurve curve)
    {
        w.WriteStartObject();
        w.WriteStartArray("keys");
        foreach (var k in curve.keys)
        {
            w.WriteStartObject();
            w.WriteNumber("time", k.time);
            w.WriteNumber("value", k.value);
            w.WriteNumber("inTangent", k.inTangent);
            w.WriteNumber("outTangent", k.outTangent);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
