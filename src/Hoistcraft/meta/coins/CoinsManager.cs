using Hoistcraft.Engine;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.Meta;

/// <summary>A stored coin account ("coins", float), separate from the HUD's coin balance. Not clamped.</summary>
public sealed class CoinsManager
{
    public const string CoinsKey = "coins";

    private static readonly EngineLocal<CoinsManager?> instance = new(EngineLifetime.Run);

    public static CoinsManager? Instance { get => instance.Value; private set => instance.Value = value; }

        public event Action? OnCoinsAdded;
    /// <summary>Raised with the amount taken away.</summary>
    public event Action<float>? OnCoinsRemoved;

    /// <summary>The account's balance, read from stored settings.</summary>
    public float coins => StoredSettings.GetFloat(CoinsKey, 0f);

    public void Initialize() => Instance = this;

    public void AddCoins(float amount)
    {
        StoredSettings.SetFloat(CoinsKey, coins + amount);
        if (amount > 0f) OnCoinsAdded?.Invoke();
    }

    public void RemoveCoins(float amount)
    {
        StoredSettings.SetFloat(CoinsKey, coins - amount);
        if (amount > 0f) OnCoinsRemoved?.Invoke(amount);
    }
}
