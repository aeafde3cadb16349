/*
 * Runs the dice table inside a headless host and checks how a throw is made, how its faces are
 * shown, how the lid and shake movements are timed, and how the game screen's buttons and money
 * behave. A test builds its own TableFixture, which boots the game, then sets fields of the dice
 * object or the service by hand and drives it through GenerateResult, a button click or stepped
 * frames. Much of the evidence is the host's list of log lines, so tests that count lines clear
 * the list just before the throw they measure. Faces are stored as 0 to 5, one less than their
 * pips. Time moves only when a test steps frames, so the seconds used here are exact counts of
 * 1/60 s frames.
 */
using System.Numerics;
using DiceTable.Control;
using DiceTable.Engine;
using DiceTable.Screen;
using DiceTable.Table;

namespace DiceTable.Tests;

/// <summary>The whole game under the headless host: boot, then the table.</summary>
public sealed class TableFixture
{
    /// <summary>
    /// StartGame must come before the lookups, because Find throws when no object has the name and
    /// the service instance is set up by the boot. Only two frames have run when the constructor
    /// ends, so the table is still in its first second and rulesOn is false.
    /// </summary>
    public TableFixture(int seed = 77)
    {
        Host = new TestHost(seed);
        Host.StartGame();
        Dice = Host.Find<HandShakeDice>("Shaker");
        Screen = Host.Find<ControlGaming>("GameScreen");
        Service = ACCSVVIP.Instance!;
    }

    public TestHost Host { get; }

    public HandShakeDice Dice { get; }

    public ControlGaming Screen { get; }

    public ACCSVVIP Service { get; }

    /// <summary>
    /// Looked up by name on each use, so it also works after the scene has been loaded again. Find
    /// returns inactive objects too, which lets tests assert that a button is hidden.
    /// </summary>
    public UiButton ShakeButton => Host.Find<UiButton>("ShakeButton");

    public UiButton OpenButton => Host.Find<UiButton>("OpenButton");

    /// <summary>
    /// Counts the rule's result lines in the log since it was last cleared. A throw that asks the
    /// rule once adds one line, so clear Host.Lines first when only one throw should be counted.
    /// </summary>
    public int RuleCalls => Host.Lines.Count(l => l.StartsWith(TestHost.Config.Control.Labels.RuleResult, StringComparison.Ordinal));

    /// <summary>
    /// Matches a whole line, so a value of 4 is not mistaken for 40.
    /// </summary>
    public bool Logged(string label, int value) => Host.Lines.Contains(label + value);

    /// <summary>Puts the service into a selector mode with a record of the given D and coefficient.</summary>
    public void Selector(int selector, string valueD, int coefD = 0)
    {
        // Index 1 makes the throw use the record below, where index 5 uses the predictor. rulesOn
        // is forced on at the end because the fixture is still in the first second, when a throw
        // would skip the rules.
        Service._cheatIndex = 1;
        Service._timexpried = selector;
        Service.cheatInfo = new CheatInfo { coefD = coefD, valueD = valueD };
        Dice.rulesOn = true;
    }

    /// <summary>
    /// Overwrites the current result in place. The next GenerateResult moves these three values
    /// into the history before it makes new ones, so they act as the previous throw.
    /// </summary>
    public void SetPrevious(int a, int b, int c) => (Dice.Result[0], Dice.Result[1], Dice.Result[2]) = (a, b, c);
}

public class ResultGenerationTests
{
    private static readonly TableConfig Config = TestHost.Config.Table;

    /// <summary>
    /// The start result is not in the history yet. It is appended only when the first shake
    /// replaces it, which is why it is copied before Shake and expected after the pre-start faces.
    /// </summary>
    [Fact]
    public void After_start_up_the_history_holds_the_pre_start_faces_and_the_start_positions_hold_1_0_2()
    {
        var f = new TableFixture();
        Assert.Equal(Config.PreStartFaces, f.Dice.history);
        Assert.Equal(1, f.Dice.Result[Config.StartPositions[0]]);
        Assert.Equal(0, f.Dice.Result[Config.StartPositions[1]]);
        Assert.Equal(2, f.Dice.Result[Config.StartPositions[2]]);
        var start = f.Dice.Result.ToArray();
        f.Screen.Shake();
        Assert.Equal([.. Config.PreStartFaces, .. start], f.Dice.history);
    }

    [Fact]
    public void The_history_keeps_the_two_results_before_the_current_one()
    {
        var f = new TableFixture();
        // ToArray takes a copy, so the list keeps each result even if Result is later written in
        // place.
        var seen = new List<int[]> { f.Dice.Result.ToArray() };
        for (var i = 0; i < 5; i++)
        {
            f.Dice.GenerateResult(atStart: false);
            Assert.Equal(6, f.Dice.history.Count);
            seen.Add(f.Dice.Result.ToArray());
        }
        // The list holds the start result and five throws. The last entry is the current result,
        // so the history must hold the third and fourth throws, oldest first.
        Assert.Equal([.. seen[^3], .. seen[^2]], f.Dice.history);
    }

    /// <summary>
    /// The service already reports 1 in _IRC, yet no rule is asked, since rulesOn is still false.
    /// Stepping 1.1 s passes the one-second mark and turns it on without any further call.
    /// </summary>
    [Fact]
    public void A_shake_in_the_first_second_runs_with_the_rules_off_whatever_the_service_says()
    {
        var f = new TableFixture();
        Assert.Equal(1, f.Service._IRC);
        Assert.False(f.Dice.rulesOn);
        f.Screen.Shake();
        Assert.Equal(0, f.RuleCalls);
        f.Host.StepSeconds(1.1f);
        Assert.True(f.Dice.rulesOn);
    }

    [Theory]
    // After the trim and the append the history holds the newer half of the given one, then the previous result.
    [InlineData(new[] { 9, 9, 9, 2, 5, 0 }, new[] { 1, 1, 4 }, 4)]   // 3 + 13 = 16, mod 6 = 4
    [InlineData(new[] { 2, 5, 0, 1, 1, 4 }, new[] { 1, 2, 3 }, 3)]   // 3 + (1 + 1 + 4 + 1 + 2 + 3) = 15, mod 6 = 3
    public void Selector_2_sums_the_last_two_results_with_D(int[] history, int[] previous, int ruleValue)
    {
        // The history is replaced after boot so that the sum is known. The previous result counts
        // towards the sum because it is appended before the rule value is worked out.
        var f = new TableFixture();
        f.Selector(2, "", coefD: 3);
        f.Dice.history.Clear();
        f.Dice.history.AddRange(history);
        f.SetPrevious(previous[0], previous[1], previous[2]);
        f.Dice.GenerateResult(false);
        Assert.Equal([.. history[3..], .. previous], f.Dice.history);
        Assert.True(f.Logged(Config.Labels.RuleValue, ruleValue));
        // One line is logged for each of the six history faces.
        Assert.Equal(6, f.Host.Lines.Count(l => l.StartsWith(Config.Labels.HistoryEntry, StringComparison.Ordinal)));
        // The rule value becomes one of the three faces. Its position is left open here.
        Assert.Contains(ruleValue, f.Dice.Result);
    }

    /// <summary>
    /// With D "3045", a 0, 4 or 5 in the previous result suspends the rule. The leading 3 does not
    /// count as a named face: 1, 2, 3 contains it and the rule is still asked.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 3, true)]
    [InlineData(1, 4, 1, true)]
    [InlineData(5, 5, 5, true)]
    [InlineData(1, 2, 3, false)]
    public void Faces_named_in_D_suspend_the_rule(int a, int b, int c, bool suspended)
    {
        var f = new TableFixture();
        f.Selector(1, "3045");
        f.Host.Step(2);
        // Set again because the two frames just stepped run game code that may change it.
        f.Dice.rulesOn = true;
        f.SetPrevious(a, b, c);
        f.Host.Lines.Clear();
        f.Dice.GenerateResult(false);
        Assert.Equal(suspended, f.Host.Lines.Contains(Config.Labels.Suspended));
        Assert.Equal(suspended ? 0 : 1, f.RuleCalls);
        Assert.Contains("3045" + Config.Labels.ValueD + "4", f.Host.Lines);
    }

    /// <summary>
    /// The previous result is all zeros, so D "0" would suspend the rule if a single character were
    /// checked. The rule is asked once instead.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0")]
    public void A_short_D_skips_the_suspension_check(string valueD)
    {
        var f = new TableFixture();
        f.Selector(1, valueD);
        f.SetPrevious(0, 0, 0);
        f.Host.Lines.Clear();
        f.Dice.GenerateResult(false);
        Assert.DoesNotContain(Config.Labels.Suspended, f.Host.Lines);
        Assert.Equal(1, f.RuleCalls);
    }

    /// <summary>
    /// Only 1 and 2 lead to a rule. With any of these values the throw asks nothing and logs no
    /// rule value, even though rulesOn is true.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_selector_other_than_1_or_2_throws_plainly(int selector)
    {
        var f = new TableFixture();
        f.Selector(selector, "");
        f.Host.Lines.Clear();
        f.Dice.GenerateResult(false);
        Assert.Equal(0, f.RuleCalls);
        Assert.DoesNotContain(f.Host.Lines, l => l.StartsWith(Config.Labels.RuleValue, StringComparison.Ordinal));
    }

    /// <summary>
    /// The x stands after the leading character, where faces are named, so it is read and reported
    /// on a fallback line. The 3 in the previous result does not suspend, as it matches only the
    /// leading character.
    /// </summary>
    [Fact]
    public void A_character_of_D_that_is_no_digit_suspends_nothing_and_is_logged()
    {
        var f = new TableFixture();
        f.Selector(1, "3x");
        f.SetPrevious(1, 2, 3);
        f.Host.Lines.Clear();
        f.Dice.GenerateResult(false);
        Assert.Equal(1, f.RuleCalls);
        Assert.Contains(f.Host.Lines, l => l.StartsWith(Config.Labels.Fallback, StringComparison.Ordinal) && l.Contains('x'));
    }

    [Fact]
    public void The_predictor_branch_asks_the_rule_once_per_shake_with_the_previous_result()
    {
        var f = new TableFixture();
        f.Host.Step(2);
        f.Dice.rulesOn = true;
        // Index 5 is what the boot leaves in place, so this test reaches the predictor without
        // choosing it.
        Assert.Equal(5, f.Service._cheatIndex);
        f.SetPrevious(4, 1, 2);
        f.Host.Lines.Clear();
        f.Dice.GenerateResult(false);
        Assert.Equal(1, f.RuleCalls);
        var label = TestHost.Config.Control.Labels.RuleInput;
        // Exactly three input lines, in the order of the previous faces, show that the rule saw
        // that result and was asked a single time.
        Assert.Equal([label + "4", label + "1", label + "2"], f.Host.Lines.Where(l => l.StartsWith(label, StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_builder_the_rule_gives_way_to_a_random_face_and_the_throw_still_ends()
    {
        var f = new TableFixture();
        // Index 5 needs the builder, so taking it away forces the fallback path. The throw must
        // log that and still leave three faces between 0 and 5.
        f.Service.builder = null;
        f.Service._cheatIndex = 5;
        f.Dice.rulesOn = true;
        f.Host.Lines.Clear();
        f.Dice.GenerateResult(false);
        Assert.All(f.Dice.Result, v => Assert.InRange(v, 0, 5));
        Assert.Contains(f.Host.Lines, l => l.StartsWith(Config.Labels.Fallback, StringComparison.Ordinal));
    }

    [Fact]
    public void A_negative_rule_value_is_brought_into_the_faces()
    {
        var f = new TableFixture();
        // Six faces add up to at most 30, so the sum stays at -10 or below. The C# remainder keeps
        // the sign, as in -10 % 6 = -4, and such a value would be no valid face without a further
        // step.
        f.Selector(2, "", coefD: -40);
        f.SetPrevious(0, 0, 0);
        for (var i = 0; i < 20; i++)
        {
            f.Dice.GenerateResult(false);
            Assert.All(f.Dice.Result, v => Assert.InRange(v, 0, 5));
        }
    }
}

/// <summary>
/// Checks what ShowResult and setTableResult put on screen, passing faces in directly so that no
/// random throw is involved.
/// </summary>
public class ResultDisplayTests
{
    /// <summary>
    /// The same picture set the host's kit hands to the game, so a sprite on a die can be found in
    /// P.Dice.
    /// </summary>
    private static readonly Art.Pictures P = TestHost.Pictures;

    /// <summary>
    /// Turns each die's sprite back into its index in P.Dice. A sprite that is not a die picture
    /// gives -1 and fails the comparison.
    /// </summary>
    private static int[] ShownFaces(TableFixture f) => [.. f.Dice.Slots.Select(s => Array.IndexOf(P.Dice, s.Sprite))];

    /// <summary>
    /// Lists the active holders in ascending order. A face thrown twice lights one holder, so tests
    /// compare this with the distinct, sorted faces.
    /// </summary>
    private static int[] Holders(TableFixture f) => [.. Enumerable.Range(0, 6).Where(k => f.Dice.HolderResult[k].ActiveSelf)];

    /// <summary>
    /// Pips are the face plus one: 2, 3, 2 gives 3 + 4 + 3 = 10 and shows goTX[0], while 2, 3, 3
    /// gives 11 and shows goTX[1].
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(5, 5, 5, true)]
    [InlineData(2, 3, 2, false)]   // 10 pips
    [InlineData(2, 3, 3, true)]    // 11 pips
    public void The_marker_follows_the_pips_of_the_faces(int a, int b, int c, bool big)
    {
        var f = new TableFixture();
        // Without a builder no ordering is applied, so pictures and faces agree.
        f.Service.builder = null;
        f.Dice.ShowResult([a, b, c]);
        Assert.Equal(!big, f.Dice.goTX[0].ActiveSelf);
        Assert.Equal(big, f.Dice.goTX[1].ActiveSelf);
        Assert.Equal([a, b, c], ShownFaces(f));
        Assert.Equal(new[] { a, b, c }.Distinct().Order(), Holders(f));
    }

    [Fact]
    public void With_a_builder_the_pictures_follow_the_ordering_and_the_marker_the_faces()
    {
        var f = new TableFixture();
        // This ordering is reversed, so face 0 is drawn as picture 5. The marker must still read
        // the faces: three zeros make 3 pips, whereas the pictures would make 18 and switch it to
        // goTX[1].
        f.Service.builder = new ResultBuilder([5, 4, 3, 2, 1, 0], RuleTables.HiddenPositions, _ => 0);
        f.Dice.ShowResult([0, 0, 0]);
        Assert.True(f.Dice.goTX[0].ActiveSelf);
        Assert.Equal([5, 5, 5], ShownFaces(f));
        Assert.Equal([5], Holders(f));
        Assert.All(f.Dice.imgTX, i => Assert.Same(P.Dice[5], i.Sprite));
    }

    [Fact]
    public void The_result_table_pops_from_nothing_to_full_size_in_half_a_second()
    {
        var f = new TableFixture();
        f.Dice.setTableResult([1, 2, 3]);
        Assert.All(f.Dice.imgTbResult, i => Assert.Equal(Vector3.Zero, i.GameObject.LocalScale));
        // Halfway through, only a loose range is checked, so the easing curve may change. The next
        // step takes the total just past half a second, where the scale must be exactly one.
        f.Host.StepSeconds(0.25f);
        Assert.All(f.Dice.imgTbResult, i => Assert.InRange(i.GameObject.LocalScale.X, 0.1f, 0.99f));
        f.Host.StepSeconds(0.26f);
        Assert.All(f.Dice.imgTbResult, i => Assert.Equal(Vector3.One, i.GameObject.LocalScale));
    }
}

/// <summary>
/// Follows the lid and the bowl through shaking and opening. IsOpen and IsShaking are separate
/// states and can both be true while an early open overlaps the shake's movement.
/// </summary>
public class ShakerCycleTests
{
    [Fact]
    public void After_start_up_the_table_is_open_with_no_lid_and_the_session_marker_stored()
    {
        var f = new TableFixture();
        Assert.True(f.Dice.IsOpen);
        Assert.False(f.Dice.IsShaking);
        Assert.False(f.Dice.NaOpen.ActiveSelf);
        Assert.False(f.Dice.btg.ActiveSelf);
        // The stored marker is 0, so -1 as the default tells a stored value from a missing key.
        Assert.Equal(0, f.Host.Store.GetInt(TestHost.Config.Table.StartMarkerKey, -1));
        Assert.True(f.Host.Store.HasKey(TestHost.Config.Table.StartMarkerKey));
        Assert.Same(f.Dice, HandShakeDice.instance);
    }

    /// <summary>
    /// The steps fall on both sides of each limit: 17 frames are short of the 18 in 0.3 s, and 3
    /// more pass it. About 38 frames in, the bowl is still moving, and after 20 more the 54 frames
    /// of cover and shake are over.
    /// </summary>
    [Fact]
    public void A_shake_covers_in_0_3_s_then_sounds_and_moves_for_0_6_s()
    {
        var f = new TableFixture();
        f.Host.Step(5);
        var rest = f.Dice.GameObject.WorldPosition;
        f.ShakeButton.Click();
        Assert.False(f.Dice.IsOpen);
        Assert.True(f.Dice.IsShaking);
        Assert.True(f.Dice.NaOpen.ActiveSelf);
        Assert.True(f.OpenButton.GameObject.ActiveSelf);
        Assert.False(f.ShakeButton.GameObject.ActiveSelf);
        f.Host.StepSeconds(0.28f);
        Assert.DoesNotContain(f.Host.Audio.Played, p => p.Clip.Name == "rattle");
        f.Host.StepSeconds(0.04f);
        Assert.Single(f.Host.Audio.Played, p => p.Clip.Name == "rattle");
        Assert.Equal(f.Dice.EPos.WorldPosition, f.Dice.NaOpen.WorldPosition);
        f.Host.StepSeconds(0.3f);
        Assert.True(f.Dice.IsShaking);
        Assert.NotEqual(rest, f.Dice.GameObject.WorldPosition);
        f.Host.StepSeconds(0.32f);
        Assert.False(f.Dice.IsShaking);
        Assert.False(f.Dice.IsOpen);
        Assert.Equal(rest, f.Dice.GameObject.WorldPosition);
    }

    /// <summary>
    /// An ordinary shake would move for another 0.6 s after the lid covers. With isFirst the
    /// movement is already finished two frames later.
    /// </summary>
    [Fact]
    public void A_first_shake_jumps_to_the_end_of_its_path_once_the_lid_covers()
    {
        var f = new TableFixture();
        f.Host.Step(2);
        f.Dice.Xoc(isFirst: true);
        f.Host.StepSeconds(0.3f);
        f.Host.Step(2);
        Assert.False(f.Dice.IsShaking);
    }

    [Fact]
    public void An_open_during_a_shake_ends_with_the_lid_beside_the_bowl_and_the_table_open()
    {
        var f = new TableFixture();
        f.Host.Step(2);
        f.ShakeButton.Click();
        f.Host.StepSeconds(0.1f);
        f.OpenButton.Click();
        // The slide aims at where the resting place stood when the open began.
        var target = f.Dice.SPos.WorldPosition;
        Assert.True(f.ShakeButton.GameObject.ActiveSelf);
        Assert.False(f.Dice.IsOpen);
        f.Host.StepSeconds(0.15f);
        f.ShakeButton.Click();   // still sliding open: ignored
        Assert.True(f.ShakeButton.GameObject.ActiveSelf);
        Assert.False(f.OpenButton.GameObject.ActiveSelf);
        // The frame limit keeps the loop from running forever if the table does not open; the
        // assertions below then fail.
        var frames = 0;
        while (!f.Dice.IsOpen && frames++ < 60)
            f.Host.Step();
        // The bowl, and the lid with it, is still moving along the shake path in that frame.
        Assert.True(Vector3.Distance(target, f.Dice.NaOpen.WorldPosition) < 40);
        Assert.True(f.Dice.IsShaking);   // the shake's own movement is still running
        Assert.True(f.Dice.NaOpen.ActiveSelf);
        // Once all movement has ended, the lid is compared with the resting place where it is now,
        // not with the target noted earlier.
        f.Host.StepSeconds(1.0f);
        Assert.True(f.Dice.IsOpen);
        Assert.False(f.Dice.IsShaking);
        Assert.True(Vector3.Distance(f.Dice.SPos.WorldPosition, f.Dice.NaOpen.WorldPosition) < 40);
    }

    [Fact]
    public void The_new_faces_show_only_when_the_table_opens()
    {
        var f = new TableFixture();
        f.Host.Step(2);
        var shownBefore = f.Dice.Slots.Select(s => s.Sprite).ToArray();
        f.ShakeButton.Click();
        f.Host.StepSeconds(1f);
        Assert.Equal(shownBefore, f.Dice.Slots.Select(s => s.Sprite));
        f.OpenButton.Click();
        // IntToInt maps a face to the picture drawn for it. No frame is stepped after the click,
        // so the faces must change in the click itself.
        Assert.Equal(f.Dice.Result.Select(v => TestHost.Pictures.Dice[f.Service.IntToInt(v)]), f.Dice.Slots.Select(s => s.Sprite));
    }

    [Fact]
    public void A_failing_refresh_before_the_shake_is_logged_and_the_shake_goes_on()
    {
        var f = new TableFixture();
        f.Host.Step(2);
        // Index 1 makes the shake refresh the record from the config text, which cannot be parsed
        // here. The old record must stay in place, since the throw goes on to use it.
        f.Service._cheatIndex = 1;
        f.Service.configText = "{ broken";
        f.Service.hasConfigText = true;
        var record = f.Service.cheatInfo;
        f.ShakeButton.Click();
        Assert.Contains(f.Host.Lines, l => l.Contains("refresh before the shake failed", StringComparison.Ordinal));
        Assert.Same(record, f.Service.cheatInfo);
        f.Host.StepSeconds(1f);
        Assert.False(f.Dice.IsShaking);
        f.OpenButton.Click();
        f.Host.StepSeconds(0.4f);
        Assert.True(f.Dice.IsOpen);
    }

    /// <summary>
    /// TableResult and goTaiXiu are hidden by a zero scale and goTaiXiu2 by its active flag, so
    /// checking one kind of visibility for all three would mislead. The changes take effect without
    /// a frame.
    /// </summary>
    [Fact]
    public void The_panel_and_result_table_toggles()
    {
        var f = new TableFixture();
        f.Dice.ClickDau();
        Assert.Equal(Vector3.Zero, f.Dice.TableResult.LocalScale);
        Assert.Equal(Vector3.One, f.Dice.goTaiXiu.LocalScale);
        Assert.False(f.Dice.goTaiXiu2.ActiveSelf);
        f.Dice.ClickChoi();
        Assert.Equal(Vector3.One, f.Dice.TableResult.LocalScale);
        Assert.Equal(Vector3.Zero, f.Dice.goTaiXiu.LocalScale);
        Assert.True(f.Dice.goTaiXiu2.ActiveSelf);
    }
}

/// <summary>
/// Covers the screen around the dice: which button is in view, the stored money, and moving between
/// scenes.
/// </summary>
public class GameScreenTests
{
    [Fact]
    public void At_start_up_shake_is_in_view_and_the_money_is_the_default()
    {
        var f = new TableFixture();
        Assert.True(f.ShakeButton.GameObject.ActiveSelf);
        Assert.False(f.OpenButton.GameObject.ActiveSelf);
        Assert.Equal(100000, f.Screen.money);
        Assert.Equal(60, f.Host.Game.TargetFrameRate);
        // Exactly one listener, so a result is announced to the screen once per event.
        Assert.Equal(1, f.Dice.OnShowResult.ListenerCount);
    }

    [Fact]
    public void The_stored_money_is_read()
    {
        var store = new MemorySettingsStore();
        // The store is filled before the host is built because the money is read during start-up.
        store.SetInt(TestHost.Config.Screen.MoneyKey, 2500);
        var host = new TestHost(store: store);
        host.StartGame();
        Assert.Equal(2500, host.Find<ControlGaming>("GameScreen").money);
    }

    [Fact]
    public void Lift_the_lid_shows_open_only_while_the_table_is_closed()
    {
        var f = new TableFixture();
        // The table is open after boot, so this first call must do nothing. After the shake it is
        // closed, and the open button then appears without the shake button being hidden.
        f.Screen.Dongnap();
        Assert.False(f.OpenButton.GameObject.ActiveSelf);
        f.ShakeButton.Click();
        f.Screen.mo(false);
        f.Screen.Dongnap();
        Assert.True(f.OpenButton.GameObject.ActiveSelf);
        Assert.True(f.ShakeButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Money_changes_are_noted_and_nothing_else_moves()
    {
        var f = new TableFixture();
        f.Screen.onChangeMoney(500);
        Assert.Equal(500, f.Screen.changedMoney);
        Assert.True(f.ShakeButton.GameObject.ActiveSelf);
        Assert.False(f.OpenButton.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("CheckFigt", 1)]
    [InlineData("OnBXH", 3)]
    public void The_other_screens_load_and_lead_back_to_the_table(string handler, int index)
    {
        var f = new TableFixture();
        // Handlers are found by name, so renaming one compiles but fails here. Only public methods
        // without parameters fit this call.
        typeof(ControlGaming).GetMethod(handler)!.Invoke(f.Screen, null);
        f.Host.Step();
        Assert.Equal(index, f.Host.Game.ActiveScene!.BuildIndex);
        // The service outlives the scene change, so its state carries over while the table is
        // rebuilt on return.
        Assert.Same(f.Service, ACCSVVIP.Instance);
        f.Host.Find<UiButton>("BackButton").Click();
        f.Host.Step(2);
        Assert.Equal(2, f.Host.Game.ActiveScene!.BuildIndex);
        Assert.NotNull(f.Host.Find<HandShakeDice>("Shaker"));
    }

    [Fact]
    public void Quit_handlers_ask_the_engine_to_quit()
    {
        var f = new TableFixture();
        f.Screen.CheckQuit();
        Assert.True(f.Host.Game.QuitRequested);
    }
}
