using System.Text.Json;
using System.Text.Json.Serialization;
using Mirvo.Game.Animation;

namespace Mirvo.Game.Flow;

/// <summary>
/// The readers of the data assets read whole into a type, made when the game is built: fields
/// as well as properties, names as written, comments and trailing commas allowed, unknown
/// names passed over.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = false,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(SceneList))]
[JsonSerializable(typeof(AimMouth))]
internal sealed partial class ContentJson : JsonSerializerContext
{
}
