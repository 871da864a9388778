using System.Globalization;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class ClosingWindowTests
{
    [Theory]
    [InlineData("22:00", "06:00", "21:59:59", false)]
    [InlineData("22:00", "06:00", "22:00:00", true)]
    [InlineData("22:00", "06:00", "23:30:00", true)]
    [InlineData("22:00", "06:00", "00:00:00", true)]
    [InlineData("22:00", "06:00", "06:00:00", true)]
    [InlineData("22:00", "06:00", "06:00:01", false)]
    [InlineData("22:00", "06:00", "12:00:00", false)]
    [InlineData("12:00", "13:00", "11:59:59", false)]
    [InlineData("12:00", "13:00", "12:00:00", true)]
    [InlineData("12:00", "13:00", "13:00:00", true)]
    [InlineData("12:00", "13:00", "13:00:01", false)]
    [InlineData("12:00", "13:00", "00:30:00", false)]
    public void Closed_hours_include_both_ends_and_may_cross_midnight(string start, string end, string now, bool closed)
    {
        var window = ClosingWindow.FromSettings(start, end)!;
        Assert.Equal(closed, window.IsClosed(TimeOnly.ParseExact(now, "HH:mm:ss", CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData("22:00", "")]
    [InlineData("", "06:00")]
    [InlineData("7:00", "08:00")]
    [InlineData("24:00", "01:00")]
    [InlineData("10:00 PM", "06:00")]
    [InlineData("22:00:00", "06:00")]
    [InlineData("22:00", "22:00")]
    public async Task Unusable_closing_hours_stop_the_start_with_a_message(string start, string end)
    {
        var args = new[] { "--urls", "http://127.0.0.1:0", "--db", Path.Combine(Path.GetTempPath(), "never-created", "x.db"),
                           $"--ClosingWindow:Start={start}", $"--ClosingWindow:End={end}" };
        var e = await Assert.ThrowsAsync<ServiceConfigException>(() => LearningServiceApp.BuildAsync(args));
        Assert.Contains("ClosingWindow", e.Message);
    }

    [Theory]
    [Backends(23, 30, true)]
    [Backends(5, 59, true)]
    [Backends(6, 1, false)]
    [Backends(21, 59, false)]
    public async Task Login_is_refused_fatally_during_closed_hours(int hour, int minute, bool closed, Backend backend)
    {
        var clock = new FakeClock();
        clock.SetTimeOfDay(hour, minute);
        await using var service = await TestService.StartAsync(backend, clock, settings: ["--ClosingWindow:Start=22:00", "--ClosingWindow:End=06:00"]);
        await service.AddPupilAsync("pupil1", "pw-1");

        var reply = await service.LoginReplyAsync("pupil1", "pw-1");

        if (closed)
        {
            Assert.Equal(-2, (int)reply["code"]!);
            Assert.Equal("지금은 이용 시간이 아닙니다. (22:00부터 06:00까지는 이용할 수 없습니다.)", (string)reply["error"]!);
        }
        else Assert.Equal(1, (int)reply["code"]!);
    }

    [Theory, Backends]
    public async Task User_info_carries_the_closing_hours_as_hour_and_minute_texts(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend, settings: ["--ClosingWindow:Start=21:30", "--ClosingWindow:End=07:05"]);
        await service.AddPupilAsync("pupil1", "pw-1");

        var info = await service.UserInfoAsync(await service.LoginAsync("pupil1", "pw-1"));

        Assert.Equal(("21:30", "07:05"), ((string)info["startTime"]!, (string)info["endTime"]!));
    }

    [Theory, Backends]
    public async Task Closed_hours_can_be_kept_in_a_named_time_zone(Backend backend)
    {
        var clock = new FakeClock();
        clock.SetTimeOfDay(3, 30); // 12:30 in Seoul
        await using var service = await TestService.StartAsync(backend, clock,
            settings: ["--ClosingWindow:Start=12:00", "--ClosingWindow:End=13:00", "--ClosingWindow:TimeZone=Asia/Seoul"]);
        await service.AddPupilAsync("pupil1", "pw-1");

        Assert.Equal(-2, (int)(await service.LoginReplyAsync("pupil1", "pw-1"))["code"]!);
    }
}
