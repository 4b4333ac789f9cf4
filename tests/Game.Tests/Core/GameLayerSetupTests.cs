using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Core;

public class GameLayerSetupTests
{
    [Fact]
    public void TheGamesNamesAndCollisionRulesHoldBeforeAnyUnitExists()
    {
        using var host = new GameHost();
        Assert.All(new[] { "PLAYER", "ENEMY", "FLY", "DEATH", "SLOT", "CHARGING", "SKILL", "GROUND", "TEXT", "REMOVE" },
            t => Assert.True(TagManager.IsDefined(t), t));
        Assert.Equal(Layers.GROUND, LayerMask.NameToLayer("GROUND"));

        // Corpses block nobody, standing units never touch the ground, thrown ones fly through the standing.
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.DEATH, Layers.PLAYER));
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.GROUND, Layers.ENEMY));
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.FLY, Layers.CHARGING));
        // The living fight each other, the thrown and the fallen land.
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.PLAYER, Layers.ENEMY));
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.FLY, Layers.GROUND));
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.DEATH, Layers.GROUND));
    }
}
