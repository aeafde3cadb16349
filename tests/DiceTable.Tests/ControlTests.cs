using System.Numerics;
using DiceTable.Control;
using DiceTable.Engine;

namespace DiceTable.Tests;

public class OfflineGeneratorTests
{
    private static (TestHost Host, ACCSVVIP Service) Started(string seedText = "0")
    {
        var host = new TestHost();
        // The marker key is the install-code key: a stored code means "not the first start".
        host.Store.SetString(TestHost.Config.Control.Keys.InstallCode, seedText);
        var service = host.StartService();
        return (host, service);
    }

    [Theory]
    [InlineData("0429", 15)]
    [InlineData("", 0)]
    [InlineData("A", 17)]
    [InlineData(" ", -16)]
    public void Digit_sum_adds_code_units_less_48(string text, int sum) => Assert.Equal(sum, ACCSVVIP.DigitSum(text));

    [Theory]
    [InlineData("", 0, 2, 0, 1, 2, 5)]
    [InlineData("4", 0, 0, 1, 2, 1, 3)]
    [InlineData("0429", 23, 1, 2, 0, 4, 1)]
    public void The_offline_record_follows_the_digit_sum_and_the_hour(string seed, int hour, int a, int b, int c, int d, int excluded)
    {
        var (host, service) = Started(seed);
        host.Clock.SetHour(hour);
        service._IRC = 0;
        var record = service.GCINFOFF();
        Assert.Equal((a, b, c, d, excluded), (record.coefA, record.coefB, record.coefC, record.coefD, record.excludedFace));
        Assert.Equal("", record.valueD);
        Assert.Equal(TestHost.Config.Control.Offline.Code, record.cheatCode);
        Assert.Equal(TestHost.Config.Control.Offline.Mode, service._cheatIndex);
        Assert.Equal(1, service._IRC);
        Assert.Equal(TestHost.Config.Control.Offline.SecondSwitch, service._ICR);
        Assert.Contains($"{TestHost.Config.Control.Labels.OfflineRecord}{a}{b}{c}{d}{excluded}", host.Lines);
    }

    [Fact]
    public void An_hour_that_turns_between_two_reads_takes_the_two_valued_rule()
    {
        var (host, service) = Started("");
        host.Clock.ScriptHours(9, 9, 10, 10, 10, 10, 10);
        var record = service.GCINFOFF();
        Assert.Equal((1, 0, 0, 1, 3), (record.coefA, record.coefB, record.coefC, record.coefD, record.excludedFace));
    }

    [Fact]
    public void Every_offline_record_for_a_non_negative_sum_is_in_range()
    {
        var (host, service) = Started("");
        for (var s = 0; s < 60; s++)
        {
            host.Store.SetString(TestHost.Config.Control.Keys.OfflineSeed, new string('1', s));
            for (var h = 0; h < 24; h++)
            {
                host.Clock.SetHour(h);
                var r = service.GCINFOFF();
                Assert.InRange(r.coefD, 1, 5);
                Assert.InRange(r.excludedFace, 0, 5);
                Assert.Equal(3, new[] { r.coefA, r.coefB, r.coefC }.Distinct().Count());
            }
        }
    }

    [Fact]
    public void The_date_code_on_17_may_2024_at_nine_is_RV_and_alphabets_dividing_490_repeat()
    {
        var (host, service) = Started("0");
        host.Clock.Now = new DateTimeOffset(2024, 5, 17, 9, 30, 0, TimeSpan.Zero);
        service.dateCodeAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        Assert.Equal("RV", service.BuildDateCode());
        service.dateCodeAlphabet = "abcdefg";
        var code = service.BuildDateCode();
        Assert.Equal(code[0], code[1]);
        Assert.True(char.IsUpper(code[0]));
    }

    [Theory]
    [InlineData("", 0, 9)]
    [InlineData("0429", 9, 6)]
    [InlineData("0429", 10, 7)]
    public void The_number_pick_reads_the_position_the_sum_and_hour_give(string seed, int hour, int expected)
    {
        var (host, service) = Started(seed);
        host.Clock.SetHour(hour);
        service.numberText = "123456789";
        Assert.Equal(expected, service.getNumberRandom());
        service.numberText = "12345678x";
        if (expected == 9)
            Assert.Equal(0, service.getNumberRandom());
    }

    [Fact]
    public void A_new_number_text_is_always_nine_digits()
    {
        var (_, service) = Started();
        for (var i = 0; i < 200; i++)
        {
            var text = service.setNumberRandom();
            Assert.Equal(9, text.Length);
            Assert.All(text, c => Assert.True(char.IsAsciiDigit(c)));
            Assert.Equal(text, service.NumberText);
        }
    }
}

public class RuleTableTests
{
    [Fact]
    public void The_ordering_table_holds_each_of_the_720_orderings_once_with_the_telling_rows()
    {
        var rows = RuleTables.OrderingTable;
        Assert.Equal(720, rows.Count);
        Assert.Equal(720, rows.Select(r => string.Join(",", r)).Distinct().Count());
        Assert.All(rows, r => Assert.Equal([0, 1, 2, 3, 4, 5], r.Order()));
        Assert.Equal([2, 4, 0, 3, 5, 1], rows[0]);
        Assert.Equal([1, 3, 0, 5, 2, 4], rows[1]);
        Assert.Equal([3, 2, 0, 1, 4, 5], rows[2]);
        Assert.Equal([5, 0, 3, 4, 1, 2], rows[3]);
        Assert.Equal([5, 4, 1, 0, 3, 2], rows[4]);
        Assert.Equal([3, 2, 5, 0, 4, 1], rows[5]);
        Assert.Equal([3, 4, 0, 5, 2, 1], rows[719]);
        // Row 1 applied to the base values (5, 4, 3, 2, 1, 0).
        int[] bases = [5, 4, 3, 2, 1, 0];
        Assert.Equal([3, 1, 5, 2, 0, 4], rows[0].Select(i => bases[i]));
    }

    [Fact]
    public void Hidden_positions_are_six_points_off_screen()
    {
        Assert.Equal(6, RuleTables.HiddenPositions.Length);
        Assert.All(RuleTables.HiddenPositions, p => Assert.Equal(new Vector2(-1000, -1000), p));
    }

    [Theory]
    [InlineData(1, 1, 1, 0, 5, 1, 2, 3, 0)]
    [InlineData(2, 3, 4, 5, 0, 5, 5, 5, 2)]
    public void The_rule_predictor_weighs_the_last_result(int a, int b, int c, int d, int excluded, int r0, int r1, int r2, int expected)
    {
        var host = new TestHost();
        var service = host.StartService();
        service.cheatInfo = new CheatInfo { coefA = a, coefB = b, coefC = c, coefD = d, excludedFace = excluded };
        Assert.Equal(expected, RuleTables.RulePredictor([r0, r1, r2]));
    }

    [Fact]
    public void The_rule_predictor_answers_at_random_when_the_excluded_face_shows_and_logs_it_once()
    {
        var host = new TestHost();
        var service = host.StartService();
        service.cheatInfo = new CheatInfo { coefA = 1, coefB = 1, coefC = 1, excludedFace = 2 };
        var label = TestHost.Config.Control.Labels.PredictorExcluded;
        var seen = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            host.Lines.Clear();
            var face = RuleTables.RulePredictor([1, 2, 3]);
            Assert.InRange(face, 0, 5);
            seen.Add(face);
            Assert.Equal([label + "2"], host.Lines.Where(l => l.StartsWith(label, StringComparison.Ordinal)));
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void The_rule_predictor_needs_three_faces_and_a_record()
    {
        var host = new TestHost();
        var service = host.StartService();
        service.cheatInfo = new CheatInfo { excludedFace = 5 };
        Assert.Throws<IndexOutOfRangeException>(() => RuleTables.RulePredictor([1, 2]));
        // The comparison stops at the first match, so a short array whose first face is excluded still answers.
        Assert.InRange(RuleTables.RulePredictor([5]), 0, 5);
        service.cheatInfo = null;
        Assert.Throws<InvalidOperationException>(() => RuleTables.RulePredictor([1, 2, 3]));
    }

    [Fact]
    public void The_random_predictor_gives_faces_for_any_argument()
    {
        var host = new TestHost(seed: 5);
        host.StartService();
        var faces = Enumerable.Range(0, 600).Select(_ => RuleTables.RandomPredictor([])).ToHashSet();
        Assert.Equal([0, 1, 2, 3, 4, 5], faces.Order());
    }
}

public class ResultBuilderTests
{
    private static (TestHost Host, ACCSVVIP Service) Service(ControlConfig? config = null)
    {
        var host = new TestHost();
        host.Store.SetString(TestHost.Config.Control.Keys.InstallCode, "");
        ACCSVVIP? service = null;
        host.Game.Register(0, "s", (s, _) =>
        {
            var root = s.Create("svc");
            service = root.AddComponent(new ACCSVVIP(config ?? TestHost.Config.Control, "http://127.0.0.1:9/")
            {
                UDID = new GameObject("t", root).AddComponent(new UiText()),
            });
        });
        host.Game.LoadScene(0);
        return (host, service!);
    }

    [Fact]
    public void Before_any_builder_faces_pass_through_and_the_rule_cannot_answer()
    {
        var (_, service) = Service();
        Assert.Equal(3, service.IntToInt(3));
        Assert.Equal(3, service.RIniToInt(3));
        Assert.Null(service.GetBuilder());
        Assert.Throws<InvalidOperationException>(() => service.MakeResultWithRule([1, 2, 3]));
    }

    [Fact]
    public void The_status_check_makes_the_builder_one_frame_after_the_record()
    {
        var (host, service) = Service();
        host.Step();
        Assert.NotNull(service.cheatInfo);
        Assert.Null(service.GetBuilder());
        host.Step();
        Assert.NotNull(service.GetBuilder());
    }

    [Fact]
    public void Permutation_1_is_the_offline_values_in_the_row_1_order_and_bad_numbers_fail_after_the_reset()
    {
        var (_, service) = Service();
        var off = TestHost.Config.Control.OfflineBaseValues;
        Assert.Equal([off[2], off[4], off[0], off[3], off[5], off[1]], service.GetPermutation(1));
        foreach (var bad in new[] { 0, 721 })
        {
            RuleTables.SetBaseValues([9, 9, 9, 9, 9, 9]);
            Assert.Throws<IndexOutOfRangeException>(() => service.GetPermutation(bad));
            Assert.Equal(off, new[] { RuleTables.Base1, RuleTables.Base2, RuleTables.Base3, RuleTables.Base4, RuleTables.Base5, RuleTables.Base6 });
        }
    }

    [Theory]
    [InlineData(720, 720, 0, 720)]   // equal to bound: used unchanged
    [InlineData(721, 720, 0, 1)]     // bound + 1 becomes bound + 1 - step
    [InlineData(1, 720, 0, 1)]       // sum 0 at hour 0: the offset itself
    [InlineData(1500, 720, 0, 60)]   // stepped down twice
    [InlineData(1, 720, 7, 29)]      // each hour adds four
    public void The_ordering_number_is_brought_under_the_bound(int offset, int step, int hour, int expected)
    {
        var config = TestHost.Config.Control with { Ordering = new OrderingConfig(offset, 720, step) };
        var (host, service) = Service(config);
        host.Step();
        host.Clock.SetHour(hour);
        service._cheatIndex = 5;
        host.Lines.Clear();
        service.CreateBuilder();
        Assert.Contains(TestHost.Config.Control.Labels.OrderingNumber + expected, host.Lines);
        Assert.Equal(service.GetPermutation(expected), Enumerable.Range(0, 6).Select(service.IntToInt));
    }

    [Fact]
    public void A_number_outside_the_table_keeps_the_earlier_builder()
    {
        var config = TestHost.Config.Control with { Ordering = new OrderingConfig(-5, 720, 720) };
        var (host, service) = Service(config);
        host.Step(2);
        var before = service.GetBuilder();
        host.Clock.SetHour(0);
        service._cheatIndex = 5;
        Assert.Throws<IndexOutOfRangeException>(service.CreateBuilder);
        Assert.Same(before, service.GetBuilder());
    }

    [Fact]
    public void The_default_builder_shows_the_initial_base_values_whatever_the_remote_record_set()
    {
        var (host, service) = Service();
        host.Step(2);
        service.GCINFO(RemoteRecordTests.Example.Replace("\"B1\": \"0\"", "\"B1\": \"5\""));
        service._cheatIndex = 0;
        service.CreateBuilder();
        var initial = TestHost.Config.Control.InitialBaseValues;
        Assert.Equal(initial, Enumerable.Range(0, 6).Select(service.IntToInt));
        Assert.Equal(initial, RuleTables.DefaultOrder);
        Assert.Equal(5, RuleTables.Base1);
        service.CreateBuilder();
        Assert.Equal(initial, Enumerable.Range(0, 6).Select(service.IntToInt));
    }

    [Fact]
    public void Two_builders_in_one_hour_have_equal_orderings()
    {
        var (host, service) = Service();
        host.Step(2);
        service._cheatIndex = 5;
        service.CreateBuilder();
        var first = Enumerable.Range(0, 6).Select(service.IntToInt).ToArray();
        service.CreateBuilder();
        Assert.Equal(first, Enumerable.Range(0, 6).Select(service.IntToInt));
    }

    [Fact]
    public void The_inverse_lookup_finds_the_lowest_index_or_none()
    {
        var builder = new ResultBuilder([1, 1, 2, 3, 4, 5], RuleTables.HiddenPositions, _ => 0);
        Assert.Equal(0, builder.IndexOf(1));
        Assert.Equal(-1, builder.IndexOf(0));
        Assert.Throws<IndexOutOfRangeException>(() => builder.ValueAt(6));
        Assert.Throws<IndexOutOfRangeException>(() => builder.PositionAt(-1));
    }

    [Fact]
    public void Control_rectangles_move_off_screen_and_a_seventh_fails_after_six()
    {
        var (host, service) = Service();
        host.Step(2);
        var rects = Enumerable.Range(0, 7).Select(i => new GameObject($"r{i}") { AnchoredPosition = new Vector2(i, i) }).ToArray();
        Assert.Throws<IndexOutOfRangeException>(() => service.InitPositionForCheatBts(rects));
        Assert.All(rects[..6], r => Assert.Equal(new Vector2(-1000, -1000), r.AnchoredPosition));
        Assert.Equal(new Vector2(6, 6), rects[6].AnchoredPosition);
    }

    [Fact]
    public void Face_sets_leave_out_the_pairs()
    {
        var (host, service) = Service();
        host.Step(2);
        Assert.Equal([0, 0, 0], service.MakeResultWithOutValue(2));
        (service.pairA, service.pairB, service.pairC) = ("25", "04", "13");
        service.SetAR();
        Assert.Equal([0, 1, 3, 4], service.facesA);
        Assert.Equal([1, 2, 3, 5], service.facesB);
        Assert.Equal([0, 2, 4, 5], service.facesC);
        foreach (var (option, set) in new[] { (1, service.facesA), (2, service.facesB), (3, service.facesC) })
        {
            for (var i = 0; i < 50; i++)
                Assert.All(service.MakeResultWithOutValue(option), f => Assert.Contains(f, set));
        }
        Assert.Throws<InvalidOperationException>(() => service.MakeResultWithOutValue(TestHost.Config.Control.HighestOption + 1));
        Assert.Throws<InvalidOperationException>(() => service.MakeResultWithOutValue(TestHost.Config.Control.LowestOption - 1));
    }

    [Fact]
    public void A_pair_naming_one_face_twice_fails_at_the_fifth_value_and_later_sets_keep_theirs()
    {
        var (host, service) = Service();
        host.Step(2);
        (service.pairA, service.pairB, service.pairC) = ("22", "04", "13");
        Assert.Throws<IndexOutOfRangeException>(service.SetAR);
        Assert.Equal([0, 1, 3, 4], service.facesA);
        Assert.Equal([0, 0, 0, 0], service.facesB);
        Assert.Equal([0, 0, 0, 0], service.facesC);
    }
}
