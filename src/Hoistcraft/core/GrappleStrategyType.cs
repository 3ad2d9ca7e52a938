namespace Hoistcraft;

/// <summary>A/B group values. The name also forms a variant name: "Test_" + name.</summary>
public enum GrappleStrategyType
{
    Control = 0,
    A1 = 1,
    A2 = 2,
    B_Control = 3,
    B_1 = 4,
    B_2 = 5,
    B_3 = 6,
    C_Control = 7,
    C_1 = 8,
    C_2 = 9,
    C_3 = 10,
    D_Control = 11,
    D_1 = 12,
    D_2 = 13,
    D_3 = 14,
    E_Control = 15,
    E_1 = 16,
    None = 17,
}
