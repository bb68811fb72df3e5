namespace Tapclear.Tutorial;

/// <summary>One text a step speaks: which character box, its speaker and second figure, and its text key.</summary>
public sealed class DescriptionInfo
{
    public readonly int descriptionAniIdx;
    public readonly int charType;
    public readonly int subCharType;
    public readonly int stringKey;

    public DescriptionInfo(int descriptionAniIdx, int charType, int subCharType, int stringKey)
    {
        this.descriptionAniIdx = descriptionAniIdx;
        this.charType = charType;
        this.subCharType = subCharType;
        this.stringKey = stringKey;
    }
}
