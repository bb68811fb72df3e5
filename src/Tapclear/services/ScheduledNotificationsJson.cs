using System.Text.Json.Serialization;

namespace Tapclear.Services;

/// <summary>
/// The schedule file's reader and writer made when the game is built, so its first read at start builds no
/// serializer by reflection.
/// </summary>
[JsonSerializable(typeof(List<ScheduledNotifications.Entry>))]
internal sealed partial class ScheduledNotificationsJson : JsonSerializerContext
{
}
