using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Combat;

/// <summary>
/// A released unit hands its state to its animator every frame, through whatever controller the animator has now:
/// a parameter the controller lacks is left alone without a complaint, and one a new controller brings is set.
/// </summary>
public class UnitAnimatorParameterTests
{
    static AnimatorController Controller(string name, bool moving)
    {
        var c = new AnimatorController(name).AddBool("Attack").AddBool("HitChargingState").AddInt("AttackType");
        if (moving) c.AddBool("Moving");
        c.AddState("Idle", null);
        return c;
    }

    [Fact]
    public void Frame_parameters_follow_a_change_of_controller()
    {
        using var host = new GameHost();
        var go = new GameObject("Unit");
        var animator = go.AddComponent<Animator>();
        var without = "NoMoving-" + Guid.NewGuid().ToString("N");
        animator.Controller = Controller(without, moving: false);
        var body = go.AddComponent<Body>();
        body.state.MovingBool = true;
        body.state.Attacking = true;
        body.AttackIndex = 2;
        body.CommonFixedCtrl();
        Assert.True(animator.GetBool("Attack"));
        Assert.Equal(2, animator.GetInteger("AttackType"));
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains($"'{without}' has no parameter"));

        animator.Controller = Controller("WithMoving", moving: true);
        body.CommonFixedCtrl();
        Assert.True(animator.GetBool("Moving"), "a parameter the new controller brings was not set");
        Assert.True(animator.GetBool("Attack"));

        var again = "NoMovingAgain-" + Guid.NewGuid().ToString("N");
        animator.Controller = Controller(again, moving: false);
        body.CommonFixedCtrl();
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains($"'{again}' has no parameter"));
    }
}
