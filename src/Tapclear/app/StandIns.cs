using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.App;

/// <summary>Marks a service that stands in for a part of the game not built yet, and says what it waits for.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StandInAttribute(string waitsFor) : Attribute
{
    public string waitsFor { get; } = waitsFor;
}

/// <summary>The screens and managers that later parts of the game build, and what each waits for.</summary>
public static class PendingTemplates
{
    public const string Quests = "the quest popups";

    public static readonly Dictionary<PopupManager.PopupType, string> popups = new()
    {
    };

    public static readonly Dictionary<string, string> managers = new();
}
