using System.Collections;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.Tweening;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Meta;

internal static class TransformAlive
{
    /// <summary>The transform's object exists and has not been destroyed.</summary>
    public static bool IsAlive(this Transform? t) => t != null && t.SceneObject.IsAlive();
}
