namespace Hoistcraft.Engine;

/// <summary>Runs once per fixed step, after the components' fixed-step hooks (the physics world).</summary>
public interface IFixedStepSystem { void FixedStep(float dt); }

/// <summary>Runs at the start of each fixed step, before the components' fixed-step hooks.</summary>
public interface IBeforeFixedStepSystem { void BeforeFixedStep(); }

/// <summary>Runs once per frame after the per-frame hooks (tweens, particles, animation).</summary>
public interface IFrameSystem { void Frame(); }

/// <summary>Runs once per frame after the late-frame hooks.</summary>
public interface ILateFrameSystem { void LateFrame(); }

/// <summary>Receives the frame's pointer events (the UI layer).</summary>
public interface IPointerRouter { void Route(Platform.PointerEvent e); }
