/*
 * Checks the combo label: its glide to the landing spot, the draining fill, the completion
 * callback and the particle pop on a break. The constructor builds a camera, a canvas and a label
 * with a fill image by hand and leaves the label inactive; Start then shows it and begins a
 * countdown. Tests step the host at 60 frames per second and choose frame counts just before and
 * after a deadline. _completed counts the callback, so both a missing and a repeated call show up.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Game.Tests.Core;

public class ComboManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameHost _host = new(new HostOptions { RethrowComponentErrors = true, ScreenWidth = 540, ScreenHeight = 960 });
    private readonly Camera _cam;
    private readonly ComboManager _combo;
    private readonly UIImage _fill;
    private int _completed;

    public ComboManagerTests()
    {
        // The component under test is not given this camera; the tag is what marks it as the main
        // one. Its position and size define the mapping between world and screen used in the
        // expected values.
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(2, 5, -10);
        _cam = camObject.AddComponent<Camera>();
        _cam.OrthographicSize = 8;

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var label = new SceneObject("Combo");
        label.Transform.SetParent(canvas.Transform, keepWorldValues: false);
        label.AddComponent<UIRect>();
        var text = label.AddComponent<TextLabel>();
        var fillObject = new SceneObject("Fill");
        fillObject.Transform.SetParent(label.Transform, keepWorldValues: false);
        fillObject.AddComponent<UIRect>();
        _fill = fillObject.AddComponent<UIImage>();
        _fill.Type = ImageType.Filled;
        _combo = label.AddComponent<ComboManager>();
        _combo.labelTMP = text;
        _combo._img = _fill;
        _combo.onCompleted = () => _completed++;
        label.SetActive(false);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The constructor, a break and a finished countdown all leave the label inactive, so it is
    /// switched on again before every countdown.
    /// </summary>
    private void Start(int count, Vector2 at, float duration = 4f)
    {
        _combo.SceneObject.SetActive(true);
        _combo.StartCountdown(count.ToString(), duration, at);
    }

    [Fact]
    public void The_label_glides_to_just_below_the_landing_spot_in_three_tenths_of_a_second()
    {
        Start(3, new Vector2(2, 5));
        // The label aims 1.5 world units below the landing spot, at y 3.5 for 5. The goal is
        // stored at once, while the label itself travels: after 9 frames (0.15 s) it is still on
        // its way, and after 19 (about 0.32 s) it has arrived.
        var target = _cam.WorldToScreenPoint(new Vector3(2, 3.5f, 0));
        Assert.Equal(new Vector2(target.X, target.Y), _combo.lastComboScreenPos);
        Assert.Equal("3", _combo.labelTMP!.Text);
        _host.RunFrames(9, Frame);
        Assert.NotEqual(target.Y, _combo.Transform.Position.Y, 1);
        _host.RunFrames(10, Frame);
        Assert.Equal(target.X, _combo.Transform.Position.X, 2);
        Assert.Equal(target.Y, _combo.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_fill_drains_steadily_and_the_label_hides_when_the_time_is_up()
    {
        Start(3, new Vector2(0, 0));
        float last = _fill.FillAmount;
        for (int i = 0; i < 60; i++)
        {
            _host.RunFrame(Frame);
            Assert.True(_fill.FillAmount <= last, "the fill rose during a countdown");
            last = _fill.FillAmount;
        }
        Assert.Equal(0.75f, _fill.FillAmount, 1);
        // Together with the loop this makes 245 frames, about 4.08 s, just past the 4 s countdown.
        _host.RunFrames(185, Frame);
        Assert.False(_combo.SceneObject.ActiveSelf);
        Assert.Equal(0f, _fill.FillAmount);
        Assert.Equal(1, _completed);
    }

    [Fact]
    public void A_new_count_restarts_the_fill_from_full_and_the_glide_from_where_the_label_is()
    {
        Start(3, new Vector2(0, 0));
        _host.RunFrames(90, Frame);
        var before = _combo.Transform.Position;
        Start(4, new Vector2(3, 8));
        Assert.Equal("4", _combo.labelTMP!.Text);
        // Checked before any frame runs, so a restart that snapped the label to its new target
        // would fail here.
        Assert.Equal(before, _combo.Transform.Position);
        _host.RunFrame(Frame);
        // After 1.5 s the old countdown stood near 0.63. One frame into a fresh 4 s one the fill
        // is about 0.996.
        Assert.True(_fill.FillAmount > 0.99f);
    }

    [Fact]
    public void A_break_hides_the_label_stops_the_countdown_without_the_event_and_plays_the_pop_once()
    {
        var template = SceneObject.CreateTemplate("Pop");
        var effect = template.AddComponent<ParticleEffect>();
        effect.Duration = 1f;
        effect.Looping = true;
        effect.StartDelay = MinMaxValue.Of(0.2f);
        effect.StartLifetime = MinMaxValue.Between(0.5f, 0.8f);
        _combo.popEffect = effect;

        Start(5, new Vector2(1, 1));
        _host.RunFrames(10, Frame);
        _combo.ComboBroken();
        Assert.False(_combo.SceneObject.ActiveSelf);
        // Five seconds outlast the 4 s countdown, so one that was still running would have raised
        // the event. They also outlast the first pop, which has to be gone for the check below.
        _host.RunFrames(300, Frame);
        Assert.Equal(0, _completed);

        // The copy was made at the label's spot, drawn on top, once, and goes after 1 + 0.2 + 0.8 + 0.1 s.
        Assert.DoesNotContain(_host.Objects, o => o.Name == "Pop");
        // Breaking again without a frame in between lets the new copy be examined before it ages.
        // The template itself is not among the host's objects, so a single "Pop" is the copy.
        // Looping is on in the template and has to be off in the copy.
        Start(5, new Vector2(1, 1));
        _combo.ComboBroken();
        var pop = Assert.Single(_host.Objects, o => o.Name == "Pop");
        var copy = pop.GetComponent<ParticleEffect>()!;
        Assert.False(copy.Looping);
        Assert.Equal(100, copy.SortingOrder);
        var expected = _cam.ScreenToWorldPoint(new Vector3(_combo.lastComboScreenPos, 0));
        Assert.Equal(new Vector2(expected.X, expected.Y), pop.Transform.Position.XY());
        // About 2.05 s is just short of the 2.1 s total, and six more frames pass it.
        _host.RunFrames((int)(2.05f / Frame), Frame);
        Assert.False(pop.IsDestroyed);
        _host.RunFrames(6, Frame);
        Assert.True(pop.IsDestroyed);
    }

    /// <summary>
    /// A zero duration finishes inside StartCountdown: the fill and the event are checked before
    /// any frame. Unlike a countdown that runs out, it does not hide the label.
    /// </summary>
    [Fact]
    public void A_countdown_of_no_time_empties_the_fill_raises_the_event_and_leaves_the_label_shown()
    {
        Start(3, Vector2.Zero, duration: 0f);
        Assert.Equal(0f, _fill.FillAmount);
        Assert.Equal(1, _completed);
        _host.RunFrames(5, Frame);
        Assert.True(_combo.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Ranges give their upper bound and curves their highest key. The multiplier is ignored, so
    /// 1.5 stays 1.5 and does not become 4.5. A curve without keys counts as 0, and for two curves
    /// the larger peak wins, whichever side it is on.
    /// </summary>
    public static TheoryData<MinMaxValue, float> Lifetimes => new()
    {
        { MinMaxValue.Of(0.7f), 0.7f },
        { MinMaxValue.Between(0.5f, 0.8f), 0.8f },
        { MinMaxValue.OfCurve(new Curve(new CurveKey(0, 0.2f), new CurveKey(1, 1.5f)), multiplier: 3f), 1.5f },
        { MinMaxValue.OfCurve(new Curve()), 0f },
        { MinMaxValue.BetweenCurves(new Curve(new CurveKey(1, 2.5f)), new Curve(new CurveKey(1, 0.5f))), 2.5f },
        { MinMaxValue.BetweenCurves(new Curve(), new Curve(new CurveKey(0, 1.25f))), 1.25f },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void A_setting_counts_its_largest_value_by_mode_without_the_multiplier(MinMaxValue value, float expected) =>
        Assert.Equal(expected, PopBurst.UpperValue(value));

    /// <summary>
    /// The child needs 2 s of duration plus 1 s of particle lifetime, and with the 0.1 s margin the
    /// pop lasts about 3.1 s. The parent's own half-second duration would end it far sooner. The
    /// checks at about 3.0 and 3.17 s bracket that moment.
    /// </summary>
    [Fact]
    public void A_child_effect_with_a_longer_total_sets_the_pop_time()
    {
        var template = SceneObject.CreateTemplate("Pop");
        template.AddComponent<ParticleEffect>().Duration = 0.5f;
        var child = SceneObject.CreateTemplate("Sparks");
        child.Transform.SetParent(template.Transform);
        var sparks = child.AddComponent<ParticleEffect>();
        sparks.Duration = 2f;
        sparks.StartLifetime = MinMaxValue.Of(1f);
        _combo.popEffect = template.GetComponent<ParticleEffect>();
        Start(3, Vector2.Zero);
        _combo.ComboBroken();
        var pop = _host.Objects.Single(o => o.Name == "Pop");
        _host.RunFrames((int)(3.0f / Frame), Frame);
        Assert.False(pop.IsDestroyed);
        _host.RunFrames(10, Frame);
        Assert.True(pop.IsDestroyed);
    }
}
