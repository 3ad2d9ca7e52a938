using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// A landing platform. A character of its colour (any piece, with the filter <see cref="CharacterColor.None"/>)
/// that is set down on it is reported landed; one of another colour set down by an open claw calls for help.
/// </summary>
public class WinPlatform : Component
{
    public event Action<Pickable>? OnCharacterLandedInPlatform;
    public List<SceneObject> platformPositions = new();
    public Grapple? grapple;
    public SceneObject? viewRest;
    public CharacterColor colorCharacterToFilter;

    private bool ClawClosed => grapple != null && grapple.IsClosed;

    protected override void OnCollisionEnter(Collision collision) => Landed(BodyOf(collision));
    protected override void OnCollisionExit(Collision collision) => Left(BodyOf(collision));

    // A character lowered onto the platform by a claw that was still closed at the touch is taken once the claw
    // lets go; the touch has begun already, so it never enters again.
    protected override void OnCollisionStay(Collision collision)
    {
        var body = BodyOf(collision);
        var character = CharacterIn(body);
        if (character == null || character.Landed || ClawClosed) return;
        if (colorCharacterToFilter == CharacterColor.None || character.CharacterColor == colorCharacterToFilter) Landed(body);
        else if (!character.LandedInWrongGoal) character.LandInIncorrectPlatform(viewRest);
    }

    private static SceneObject BodyOf(Collision collision) => collision.RigidBody?.SceneObject ?? collision.SceneObject;

    /// <summary>A body touched the platform.</summary>
    internal void Landed(SceneObject body)
    {
        var character = CharacterIn(body);
        var piece = body.GetComponentInParent<Pickable>(true) ?? body.GetComponentInChildren<Pickable>(true);
        if (colorCharacterToFilter != CharacterColor.None)
        {
            if (character != null && !character.Landed && character.CharacterColor == colorCharacterToFilter
                && (Hud.IsVacuumActive || !ClawClosed))
            {
                if (piece != null) OnCharacterLandedInPlatform?.Invoke(piece);
                LandCorrectly(character);
            }
            else if (character != null && !character.Landed && character.CharacterColor != colorCharacterToFilter && !ClawClosed)
                character.LandInIncorrectPlatform(viewRest);
            return;
        }
        if (body.Layer == Layers.NameToLayer(Pickable.PickableLayerName) && piece != null) OnCharacterLandedInPlatform?.Invoke(piece);
        if (character != null && !character.Landed) LandCorrectly(character);
    }

    /// <summary>A body left the platform.</summary>
    internal void Left(SceneObject body)
    {
        var character = CharacterIn(body);
        if (character != null && !character.Landed && character.CharacterColor != colorCharacterToFilter)
            character.LeaveIncorrectPlatform();
    }

    private void LandCorrectly(IPlatformCharacter character) => character.LandInCorrectPlatform(platformPositions.ToList(), viewRest);

    private static IPlatformCharacter? CharacterIn(SceneObject body) =>
        body.GetComponentInParent<IPlatformCharacter>(true) ?? body.GetComponentInChildren<IPlatformCharacter>(true);
}
