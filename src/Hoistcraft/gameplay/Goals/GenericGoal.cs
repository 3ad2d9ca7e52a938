namespace Hoistcraft.Gameplay;

/// <summary>Base of a goal description, one per level index in a goal asset.</summary>
[Serializable]
public abstract class GenericGoal { }

/// <summary>The goal description the project's goal assets hold.</summary>
[Serializable]
public class ConcreteGoal : GenericGoal { }
