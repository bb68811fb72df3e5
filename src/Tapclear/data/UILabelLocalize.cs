using Tapclear.Core;
using Tapclear.Engine.UI;

namespace Tapclear.Data;

/// <summary>
/// Key and arguments of a label, passed on to the <see cref="ExLocalize"/> of its object. A label without one
/// is logged and keeps its text.
/// </summary>
public static class UILabelLocalize
{
    public static void SetKey(this UILabel label, string? key)
    {
        ExLocalize? loc = Find(label);
        loc?.SetKey(key ?? "");
    }

    public static void SetParam(this UILabel label, object? p0) => Set(label, p0, "", "", "", "", "");

    public static void SetParam(this UILabel label, object? p0, object? p1) => Set(label, p0, p1, "", "", "", "");

    public static void SetParam(this UILabel label, object? p0, object? p1, object? p2) => Set(label, p0, p1, p2, "", "", "");

    public static void SetParam(this UILabel label, object? p0, object? p1, object? p2, object? p3) =>
        Set(label, p0, p1, p2, p3, "", "");

    public static void SetParam(this UILabel label, object? p0, object? p1, object? p2, object? p3, object? p4) =>
        Set(label, p0, p1, p2, p3, p4, "");

    public static void SetParam(this UILabel label, object? p0, object? p1, object? p2, object? p3, object? p4, object? p5) =>
        Set(label, p0, p1, p2, p3, p4, p5);

    /// <summary>1 to 6 arguments go on as given; a null array counts as one empty argument; none or more than six
    /// change nothing.</summary>
    public static void SetParam(this UILabel label, params object?[]? args)
    {
        if (args == null)
        {
            SetParam(label, (object?)"");
            return;
        }
        switch (args.Length)
        {
            case 1: SetParam(label, args[0]); break;
            case 2: SetParam(label, args[0], args[1]); break;
            case 3: SetParam(label, args[0], args[1], args[2]); break;
            case 4: SetParam(label, args[0], args[1], args[2], args[3]); break;
            case 5: SetParam(label, args[0], args[1], args[2], args[3], args[4]); break;
            case 6: SetParam(label, args[0], args[1], args[2], args[3], args[4], args[5]); break;
        }
    }

    private static void Set(UILabel label, object? p0, object? p1, object? p2, object? p3, object? p4, object? p5) =>
        Find(label)?.SetParam(p0, p1, p2, p3, p4, p5);

    private static ExLocalize? Find(UILabel label)
    {
        ExLocalize? loc = label.GetComponent<ExLocalize>();
        if (loc == null)
            Debug.LogError("[UILabel] None ExLocalize " + label.Name);
        return loc;
    }
}
