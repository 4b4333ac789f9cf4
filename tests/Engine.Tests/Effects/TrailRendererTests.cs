/*
 * Checks how a trail lays points behind a moving object, ages them out and keeps its ring within
 * bounds. Tests place the object by hand and then tick the host, one position per frame, so the
 * expected points follow from the spacing. Points are indexed from the oldest at 0 to the newest,
 * while width and colour are sampled the other way, from 0 at the object to 1 at the oldest end.
 */
using System.Numerics;
using Menagerie.Engine;

namespace Menagerie.Tests.Effects;

public class TrailRendererTests
{
    static TrailRenderer Bullet(float time = 0.5f, float minDistance = 0.1f)
    {
        var go = new GameObject("Bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = minDistance;
        return trail;
    }

    [Fact]
    public void A_moving_object_leaves_a_point_each_min_distance_and_points_go_after_the_trail_time()
    {
        using var host = new GameHost();
        var trail = Bullet(time: 0.5f, minDistance: 0.25f);

        for (var i = 0; i < 30; i++) // 0.1 per frame for half a second
        {
            trail.Transform.Position = new Vector3(0.1f * i, 0, 0);
            host.Tick(1f / 60f);
        }

        // A point at 0 and then one every 0.3 (the first frame past 0.25): 0, 0.3, ... 2.7.
        Assert.Equal(10, trail.PointCount);
        Assert.Equal(0.3f, trail.GetPoint(1).Position.X, 3);
        // The object stands at 2.9 and the last point at 2.7, so the trail still has a loose end
        // reaching to the object.
        Assert.True(trail.HasHead);

        host.Run(20); // it stops: the oldest points fade first, then all are gone
        Assert.InRange(trail.PointCount, 1, 9);
        Assert.Equal(2.7f, trail.GetPoint(trail.PointCount - 1).Position.X, 3);
        // While the trail goes on emitting, an object at rest keeps one point, so the count
        // settles at 1 and not 0. A single point leaves nothing to draw towards, hence no head.
        host.Run(40);
        Assert.Equal(1, trail.PointCount);
        Assert.False(trail.HasHead);
    }

    [Fact]
    public void Width_and_colour_run_from_the_object_to_the_oldest_end()
    {
        using var host = new GameHost();
        var trail = Bullet();
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0f;
        trail.Color = new Color(1, 1, 0);
        trail.ColorGradient = Gradient.FadeOut(Color.White);

        // Halfway the width is midway between 0.4 and 0. At 0.75 the gradient's alpha is 0.25, and
        // it multiplies the trail's own yellow instead of replacing it.
        Assert.Equal(0.2f, trail.WidthAt(0.5f), 4);
        Assert.Equal(new Color(1, 1, 0, 0.25f), trail.ColorAt(0.75f));
    }

    [Fact]
    public void A_full_ring_drops_the_oldest_point()
    {
        using var host = new GameHost();
        var trail = Bullet(time: 10f, minDistance: 0.01f);
        trail.MaxPoints = 8;

        // Each step of 1 exceeds the 0.01 spacing, so 20 points are laid, and the 10 s trail time
        // lets none expire. The ring of 8 keeps the last ones, 12 to 19.
        for (var i = 0; i < 20; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            host.Tick(1f / 60f);
        }

        Assert.Equal(8, trail.PointCount);
        Assert.Equal(12f, trail.GetPoint(0).Position.X);
        Assert.Equal(19f, trail.GetPoint(7).Position.X);
    }

    [Fact]
    public void Clear_and_hiding_forget_the_points_so_a_reused_bullet_draws_no_streak()
    {
        using var host = new GameHost();
        var trail = Bullet();
        for (var i = 0; i < 5; i++) { trail.Transform.Position = new Vector3(i, 0, 0); host.Tick(1f / 60f); }
        Assert.Equal(5, trail.PointCount);

        trail.Clear();
        Assert.Equal(0, trail.PointCount);

        // Lays a point again after Clear, so that hiding has something to forget.
        host.Tick(1f / 60f);
        trail.GameObject.SetActive(false);
        Assert.Equal(0, trail.PointCount);
        Assert.DoesNotContain(trail, TrailRenderer.AllLive);
        trail.GameObject.SetActive(true);
        trail.Transform.Position = new Vector3(50, 0, 0);
        // Had the old point survived, the trail would now hold two and draw a streak to X = 50.
        host.Tick(1f / 60f);

        Assert.Equal(1, trail.PointCount);
        Assert.Equal(50f, trail.GetPoint(0).Position.X);
    }

    [Fact]
    public void A_trail_that_stops_emitting_adds_nothing_and_fades_out()
    {
        using var host = new GameHost();
        var trail = Bullet(time: 0.2f, minDistance: 0.01f);
        for (var i = 0; i < 5; i++) { trail.Transform.Position = new Vector3(i, 0, 0); host.Tick(1f / 60f); }
        trail.Emitting = false;

        // 25 frames are about 0.42 s, twice the 0.2 s trail time, so all five points expire. The
        // object keeps moving, which shows that neither a point nor a head comes from motion once
        // emission is off.
        for (var i = 5; i < 30; i++) { trail.Transform.Position = new Vector3(i, 0, 0); host.Tick(1f / 60f); }

        Assert.Equal(0, trail.PointCount);
        Assert.False(trail.HasHead);
    }
}
