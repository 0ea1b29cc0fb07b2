using System.Globalization;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Core;

/// <summary>A seven-day sign-in streak kept in the store.</summary>
public sealed class LoginData
{
    public const string KEY_LAST_LOGIN = "LocalData_LastLogin";
    public const string KEY_SERIAL_LOGIN = "LocalData_SerialLogin";
    public const string KEY_SIGN_DATA = "LocalData_SignData";
    public const string NEW_USER_DATE = "1970-1-1";
    public const int DAYS = 7;

    private static readonly RunSlot<LoginData?> s_instanceSlot = new();
    private static LoginData? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    public static LoginData GetInstance() => s_instance ??= new LoginData();

    public void Initialize()
    {
        if (!GM.GetInstance().IsNewUser()) RunSerialDay();
    }

    public void RunSerialDay()
    {
        int status = GetSerialStatus();
        int count = GetSerialLoginCount();
        if (status == 0) return;
        if (status == 1)
        {
            if (Array.IndexOf(GetSignInData(), 1) >= 0) return;
            count += 1;
            if (count > DAYS)
            {
                ResetSignData();
                count = 1;
            }
        }
        else
        {
            ResetSignData();
            count = 1;
        }
        Save(count, false);
        SetSignInData(count, 1);
    }

    /// <summary>1: first sign-in or the next day; 0: the same day; −1: the streak broke (or the clock went back a day).</summary>
    public int GetSerialStatus()
    {
        if (GetSerialLoginCount() == 0) return 1;
        int days = (int)(Clock.Now - GetLastLoginTime()).TotalDays;
        return days switch { 0 => 0, 1 => 1, _ => -1 };
    }

    public int GetSerialLoginCount()
    {
        int count = StoredValue.Int(KEY_SERIAL_LOGIN, 0);
        if (count is >= 0 and <= DAYS) return count;
        StoredValue.Damaged(KEY_SERIAL_LOGIN, $"LoginData.GetSerialLoginCount {KEY_SERIAL_LOGIN} holds {count}, reading 0");
        return 0;
    }

    public void SetSerialLoginCount(int value) => Prefs.SetInt(KEY_SERIAL_LOGIN, value);

    /// <summary>
    /// Midnight of the last sign-in day; now when none is stored. A damaged date reads as long ago,
    /// so the streak starts over instead of sticking on "same day".
    /// </summary>
    public DateTime GetLastLoginTime() => StoredDate.Read(KEY_LAST_LOGIN, Clock.Now, new DateTime(1970, 1, 1));

    public void SaveLastLoginTime(bool newUser) =>
        Prefs.SetString(KEY_LAST_LOGIN, newUser ? NEW_USER_DATE : StoredDate.Format(Clock.Now));

    public void Save(int count, bool newUser)
    {
        SetSerialLoginCount(count);
        SaveLastLoginTime(newUser);
    }

    /// <summary>The seven days of the streak: 0 not signed, 1 signed and not collected. Unreadable days read as 0 (logged).</summary>
    public int[] GetSignInData()
    {
        var days = new int[DAYS];
        string text = Prefs.GetString(KEY_SIGN_DATA, StoredDate.Absent);
        if (text == StoredDate.Absent) return days;
        var parts = text.Split(',');
        bool damaged = parts.Length < DAYS;
        for (int i = 0; i < DAYS && i < parts.Length; i++)
            if (!StoredText.TryParseInt(parts[i], out days[i])) { days[i] = 0; damaged = true; }
        if (damaged) StoredValue.Damaged(KEY_SIGN_DATA, $"LoginData.GetSignInData {KEY_SIGN_DATA} holds {StoredText.Show(text)}, unreadable days read as 0");
        return days;
    }

    public void SetSignInData(int id, int value)
    {
        if (id < 1 || id > DAYS) return;
        var days = GetSignInData();
        days[id - 1] = value;
        Prefs.SetString(KEY_SIGN_DATA, ConvertArrayToString(days));
    }

    public void ResetSignData() => Prefs.SetString(KEY_SIGN_DATA, ConvertArrayToString(new int[DAYS]));

    public string ConvertArrayToString(int[] array)
    {
        string text = string.Join(",", array.Select(v => v.ToString(CultureInfo.InvariantCulture)));
        Debugger.Log(text);
        return text;
    }
}
