using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>List element swap, UI event bindings with fixed arguments and file listing.</summary>
public static class AssitUtil
{
    /// <summary>Exchanges two elements and returns the same list; an index outside the list is logged and nothing changes.</summary>
    public static List<T> Swap<T>(List<T> list, int indexA, int indexB)
    {
        if ((uint)indexA >= (uint)list.Count || (uint)indexB >= (uint)list.Count)
        {
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[AssitUtil] Swap : index out of range, indexA:{0} indexB:{1} count:{2}", indexA, indexB, list.Count));
            return list;
        }
        (list[indexA], list[indexB]) = (list[indexB], list[indexA]);
        return list;
    }

    /// <summary>The files matching the pattern in the directory and all its subdirectories; null when the directory does not exist.</summary>
    public static FileInfo[]? GetAllFileInfo(string directory, string pattern)
    {
        var dir = new DirectoryInfo(directory);
        if (!dir.Exists)
            return null;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.PlatformDefault };
        return dir.GetFiles(pattern, options);
    }

    /// <summary>
    /// A UI event binding that calls the named method of the target with the given arguments, one
    /// per parameter of the method.
    /// </summary>
    public static EventDelegate CreateEventDelegate(Component target, string methodName, params object?[] args) =>
        new(target, methodName, args);
}
