using Hoistcraft.Engine;
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Tweening;
using Hoistcraft.Engine.UI;
using Quillmoth;

namespace Hoistcraft.Meta;

/// <summary>The shop page the HUD's shop button opens: it refreshes itself before it is shown.</summary>
public interface IShopPanel
{
    void SetUI();
}
