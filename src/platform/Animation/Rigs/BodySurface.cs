namespace Silverback.Platform.Animation;

/// <summary>What a body part's surface is, so the renderer can shade it: fur grain and sheen, woven cloth, skin, metal.</summary>
public enum BodySurface
{
    Plain,
    Fur,
    Cloth,
    Skin,
    Metal,
}
