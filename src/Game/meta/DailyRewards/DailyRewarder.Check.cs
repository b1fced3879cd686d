using System.Collections;
using System.Globalization;
using Engine;
using VelkinKit;
using VelkinKit.MobileNotifications;

public sealed partial class DailyRewarder
{
    /// <summary>Decides, for the time now, whether a new day's reward is made available, and shows the panel if so.</summary>
    public void CheckReward(DateTime now)
    {
        loginDate = now;
        var count = dailyRewards.Length;
        if (count == 0)
        {
            Log.Warning("Daily rewards: no rewards in the cycle; nothing to check.");
            return;
        }

        var firstCheck = false;
        if (!DailyRewardDates.TryLoad(StartDateKey, out startDate))
        {
            startDate = now;
            DailyRewardDates.Save(StartDateKey, now);
            firstCheck = true;
        }

        if (!DailyRewardDates.TryLoad(LastLoginKey, out lastLoginDate))
        {
            lastLoginDate = now;
            DailyRewardDates.Save(LastLoginKey, now);
        }

        if (lastLoginDate > now)
        {
            // The clock went back (or the last date was written by a clock set ahead): count
            // from now, so the countdown never runs longer than a day and no day is skipped.
            Log.Warning($"Daily rewards: the last login {lastLoginDate:s} is later than now {now:s}; counting from now.");
            lastLoginDate = now;
            DailyRewardDates.Save(LastLoginKey, now);
        }

        // Saved counters out of range (a damaged or hand-edited save) would index past the cycle.
        streak = Math.Clamp(Prefs.GetInt(LoginCountKey, -1), -1, count - 1);
        timeSinceLastLogin = (lastLoginDate - startDate).TotalSeconds;
        timeSinceFirstLogin = (now - startDate).TotalSeconds;
        var elapsed = timeSinceFirstLogin - timeSinceLastLogin;

        timer = firstCheck ? 0 : timerDuration - elapsed;
        UpdateBtnState(timer);

        supposedStreak = Prefs.GetInt(LoginSupCountKey, 0);
        if (supposedStreak < 0 || supposedStreak >= count)
        {
            supposedStreak = 0;
            Prefs.SetInt(LoginSupCountKey, 0);
        }

        if (elapsed >= timerDuration)
        {
            supposedStreak = (supposedStreak + 1) % count;
            Prefs.SetInt(LoginSupCountKey, supposedStreak);
        }

        if (elapsed > timerDurationMax || streak >= count - 1)
        {
            streak = -1;
            supposedStreak = 0;
            Prefs.SetInt(LoginSupCountKey, 0);
        }

        if (streak == supposedStreak)
        {
            if (!isRewardAvailable)
            {
                return;
            }

            ShowPanel(streak - 1);
            DailyRewardDates.Save(LastLoginKey, now);
            return;
        }

        ShowPanel(streak);
        streak++;
        isRewardAvailable = true;
        Prefs.SetInt(IsRewardAvailableKey, 1);
        Prefs.SetInt(LoginCountKey, streak);
        DailyRewardDates.Save(LastLoginKey, now);

        // The reward is there now: the button says so even though the countdown is still running.
        UpdateBtnState(timer);
    }

    /// <summary>The home button's look and the claim button for a countdown of t seconds.</summary>
    public void UpdateBtnState(double t)
    {
        var outsideLevel = !isLevel;
        if (t <= 0 || isRewardAvailable)
        {
            isReady = true;
            if (outsideLevel)
            {
                lastShownSecond = -1;
                SetButtonLook(readyBtnSprite, readyBtnColor, ReadyText, readyTxtColor);
            }

            if (claimBtn is not null && (!claimBtn.GameObject.ActiveSelf || !claimBtn.Interactable))
            {
                claimBtn.GameObject.SetActive(true);
                claimBtn.Interactable = true;
            }

            return;
        }

        isReady = false;

        // The text changes once a second; building it every frame would make garbage all along the countdown.
        var shownSecond = (long)Math.Ceiling(t);
        if (outsideLevel && (shownSecond != lastShownSecond || timerTxt?.text == ReadyText))
        {
            lastShownSecond = shownSecond;
            SetButtonLook(timerBtnSprite, timerBtnColor, FormatTimeLeft(t), timerTxtColor);
        }

        if (claimBtn is not null && (claimBtn.GameObject.ActiveSelf || claimBtn.Interactable))
        {
            claimBtn.Interactable = false;
            claimBtn.GameObject.SetActive(false);
        }
    }

    /// <summary>Hours, minutes and seconds left, two digits each ("hh':'mm':'ss").</summary>
    public static string FormatTimeLeft(double seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Clamp(Math.Ceiling(seconds), 0, timerDuration - 1));
        return span.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }

    public void ShowPanel() => ShowPanel(streak - (isRewardAvailable ? 1 : 0));

    public void HidePanel()
    {
        if (isLevel)
        {
            TimeMachine.RemoveTimeScaleControl(TimeControlId);
        }

        dailyRewardUIEG?.Hide();
        StartRoutine(ShowCrossPromotionLater());
    }

    /// <summary>Gives the day's reward when one is ready, otherwise just closes the panel.</summary>
    public void Claim()
    {
        // Paying only while a reward is really available keeps a stray ready state from paying twice.
        if (!isReady || !isRewardAvailable)
        {
            HidePanel();
            return;
        }

        isReady = false;
        if (claimBtn is not null)
        {
            claimBtn.Interactable = false;
        }

        claimBtnUIE?.Hide();
        StartRoutine(Claiming());
        if (reminderNotification is not null)
        {
            NotificationsManager.ScheduleNotification(reminderNotification);
        }

        AD.OpenPlaque(ADData.sign_game);
    }

    private void ShowPanel(int filledStreak)
    {
        // Filled at every showing, not only the first: a day made available while the game
        // stays open must show as today's slot.
        FillSlots(filledStreak);

        // A marker for the log, not a failure: written as information so error watchers stay quiet.
        Log.Info("show");
        if (isLevel)
        {
            TimeMachine.SetTimeScale(TimeControlId, 0f);
        }

        dailyRewardUIEG?.Show();
        claimBtnUIE?.Show();
        AD.CloseHutui();
    }

    private void FillSlots(int filledStreak)
    {
        isInitialized = true;
        for (var i = 0; i < dailyRewards.Length; i++)
        {
            var reward = dailyRewards[i];
            if (i < slots.Length)
            {
                var slot = slots[i];
                slot.Initialize(reward, i + 1);
                if (i <= filledStreak)
                {
                    slot.SetCollectionMarker(true, instant: true);
                }

                slot.SetCurrent(i == filledStreak + 1);
                reward.SlotRef = slot;
            }
        }
    }

    private IEnumerator Claiming()
    {
        var index = ((streak % dailyRewards.Length) + dailyRewards.Length) % dailyRewards.Length;
        var day = index + 1;
        var reward = dailyRewards[index];
        var origin = reward.SlotRef?.GetComponent<Engine.UI.RectTransform>()?.ScreenPosition ?? System.Numerics.Vector2.Zero;
        foreach (var change in reward.Rewards)
        {
            if (change.type is null)
            {
                continue;
            }

            if (GainAnimation is { } animate)
            {
                change.type.Add(change.amount, true);
                animate(change, origin);
            }
            else
            {
                change.type.Add(change.amount, false);
            }
        }

        reward.RaiseOnReward();
        var wait = reward.SlotRef?.SetCollectionMarker(true) ?? 0f;

        // Saved at once: closing the game during the animation must not let the day be claimed again.
        isRewardAvailable = false;
        Prefs.SetInt(IsRewardAvailableKey, 0);
        yield return new WaitForSecondsRealtime(wait + 1f);

        VelkinDebugger.Log(nameof(DailyRewarder), "signDay:" + day);
        timer = timerDuration;
        HidePanel();
        UpdateBtnState(timer);
        MD.AddMd(AnalyticsEvent, AnalyticsEvent, day.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator ShowCrossPromotionLater()
    {
        yield return new WaitForSecondsRealtime(1.5f);
        var home = FindObjectOfType<HomeScreen>();
        if (home is null)
        {
            Log.Info("homeScreen == null");
        }
        else
        {
            home.ShowHuTui();
        }
    }

    private void SetButtonLook(Engine.UI.Sprite? sprite, Color imageColor, string text, Color textColor)
    {
        if (btnImage is not null)
        {
            if (sprite is not null)
            {
                btnImage.sprite = sprite;
            }

            btnImage.color = imageColor;
        }

        if (timerTxt is not null)
        {
            timerTxt.SetText(text);
            timerTxt.color = textColor;
        }
    }
}
