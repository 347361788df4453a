using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>Sits on the free-trial button: each time the pre-game panel shows it, a new weapon is offered.</summary>
public sealed class FreeTrialOffer : Component
{
    public IngameUI? ingameUI;

    protected override void OnEnabled() => ingameUI?.ShowTryFreeWeapon();
}
