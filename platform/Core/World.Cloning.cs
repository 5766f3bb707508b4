namespace Loopmoji.Platform;

public sealed partial class World
{
    /// <summary>
    /// Clones a template or a live object. Without a parent the copy takes the template's
    /// own pose (a live original's world pose); under a parent it keeps the template's local
    /// pose relative to that parent. Creation steps run before this returns.
    /// </summary>
    public GameObject Clone(GameObject source, Transform? parent = null)
    {
        var copy = ObjectCloner.Copy(source);
        copy.Name = source.Name + " (Clone)";
        copy.ActiveSelf = true;
        if (parent is not null)
            copy.Transform.SetParent(parent, keepWorldPose: false);
        else if (!source.IsTemplate)
        {
            copy.Transform.LocalPosition = source.Transform.Position;
            copy.Transform.LocalRotation = source.Transform.Rotation;
            copy.Transform.LocalScale = source.Transform.LossyScale;
        }
        copy.GetComponent<Canvas>()?.Fit(ScreenSize);
        Adopt(copy);
        return copy;
    }
}
