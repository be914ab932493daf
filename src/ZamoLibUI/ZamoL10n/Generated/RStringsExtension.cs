// Generated from the common string table (Resources/Common/Strings/en/strings.xml): one key constant and one
// accessor per entry. Regenerate rather than edit by hand; a test keeps the two in step.
using Zamo;

namespace ZamoL10n.Generated;

/// <summary>The library's common string keys as accessors on <see cref="R.Strings"/>.</summary>
public static class RStringsExtension
{
    /// <summary>
    /// Each value repeats the name after Key_ letter for letter, and the accessor of that name
    /// hands it to L10n.GetStr, so changing a value points the accessor at another table entry. The
    /// compiler copies public constants into the assemblies that use them, so another assembly
    /// keeps the old key until it is rebuilt. Being constants, they can also serve as case labels
    /// and attribute arguments.
    /// </summary>
    public const string Key_Back = "Back";
    public const string Key_NoThanks = "NoThanks";
    public const string Key_TapToClose = "TapToClose";
    public const string Key_Close = "Close";
    public const string Key_Free = "Free";
    public const string Key_Get = "Get";
    public const string Key_Confirm = "Confirm";
    public const string Key_OK = "OK";
    public const string Key_GO = "GO";
    public const string Key_Loading = "Loading";
    public const string Key_Play = "Play";
    public const string Key_Unlock = "Unlock";
    public const string Key_Unknown = "Unknown";
    public const string Key_Update = "Update";
    public const string Key_Upgrade = "Upgrade";
    public const string Key_Yes = "Yes";
    public const string Key_No = "No";
    /// <summary>
    /// DoYouWantToQuit, ExitGame, Exit and, further down, Leave and Quit are separate entries. None
    /// is built from another, so rewording one leaves the others as they were.
    /// </summary>
    public const string Key_DoYouWantToQuit = "DoYouWantToQuit";
    public const string Key_ExitGame = "ExitGame";
    public const string Key_Exit = "Exit";
    public const string Key_Second = "Second";
    public const string Key_Minute = "Minute";
    public const string Key_Hour = "Hour";
    public const string Key_Human = "Human";
    public const string Key_People = "People";
    public const string Key_Day = "Day";
    public const string Key_Coin = "Coin";
    public const string Key_Gem = "Gem";
    public const string Key_Claim = "Claim";
    public const string Key_RestoreSuccess = "RestoreSuccess";
    public const string Key_Restore = "Restore";
    public const string Key_New = "New";
    public const string Key_Open = "Open";
    public const string Key_Collect = "Collect";
    public const string Key_Activate = "Activate";
    public const string Key_Leave = "Leave";
    public const string Key_On = "On";
    public const string Key_Off = "Off";
    public const string Key_Use = "Use";
    /// <summary>
    /// Vibration here and Vibrate further down are different keys. Swapping them compiles without a
    /// warning and shows the text of the other entry.
    /// </summary>
    public const string Key_Vibration = "Vibration";
    public const string Key_Sound = "Sound";
    public const string Key_Music = "Music";
    public const string Key_Shadow = "Shadow";
    public const string Key_Setting = "Setting";
    public const string Key_Purchasing = "Purchasing";
    public const string Key_Increase = "Increase";
    public const string Key_Optimize = "Optimize";
    public const string Key_Evolve = "Evolve";
    public const string Key_IWantIt = "IWantIt";
    public const string Key_Capacity = "Capacity";
    public const string Key_EstimatedValue = "EstimatedValue";
    public const string Key_SpeedUp = "SpeedUp";
    public const string Key_DoubleProfit = "DoubleProfit";
    /// <summary>
    /// One of the five entries that are read with an argument, although its name has no X; the
    /// others are LevelX, LevelPointX, VersionX and XOff. Their translations can place the value
    /// with {0}. The remaining keys are read through plain properties that fill nothing in.
    /// </summary>
    public const string Key_DoubleProfitDes = "DoubleProfitDes";
    public const string Key_Shop = "Shop";
    public const string Key_LevelUp = "LevelUp";
    public const string Key_Level = "Level";
    public const string Key_LevelX = "LevelX";
    public const string Key_LevelPointX = "LevelPointX";
    public const string Key_MaxLevel = "MaxLevel";
    public const string Key_Mission = "Mission";
    public const string Key_Reward = "Reward";
    public const string Key_Rarity = "Rarity";
    public const string Key_ActingOn = "ActingOn";
    public const string Key_StorageCapacity = "StorageCapacity";
    public const string Key_Speed = "Speed";
    public const string Key_Attack = "Attack";
    public const string Key_Value = "Value";
    public const string Key_Again = "Again";
    public const string Key_Revive = "Revive";
    public const string Key_Frequency = "Frequency";
    public const string Key_Rare = "Rare";
    public const string Key_Epic = "Epic";
    public const string Key_Legendary = "Legendary";
    public const string Key_Legend = "Legend";
    public const string Key_Myth = "Myth";
    public const string Key_Repair = "Repair";
    public const string Key_Sell = "Sell";
    public const string Key_Buy = "Buy";
    public const string Key_Price = "Price";
    public const string Key_Win = "Win";
    public const string Key_ValueDouble = "ValueDouble";
    public const string Key_Accept = "Accept";
    public const string Key_Locked = "Locked";
    public const string Key_Boost = "Boost";
    public const string Key_Rate = "Rate";
    public const string Key_Feedback = "Feedback";
    public const string Key_VersionX = "VersionX";
    public const string Key_ClaimRewards = "ClaimRewards";
    public const string Key_Machines = "Machines";
    public const string Key_Field = "Field";
    public const string Key_Vehicles = "Vehicles";
    public const string Key_Waiting = "Waiting";
    public const string Key_FreeMoney = "FreeMoney";
    public const string Key_NextArea = "NextArea";
    public const string Key_Double = "Double";
    /// <summary>
    /// The lower-case x is part of both the name and the value. No argument goes with this key,
    /// unlike XOff, so the x does not mark a place for a number.
    /// </summary>
    public const string Key_x2 = "x2";
    public const string Key_Hot = "Hot";
    public const string Key_XOff = "XOff";
    public const string Key_Join = "Join";
    public const string Key_GetMore = "GetMore";
    public const string Key_Receive = "Receive";
    public const string Key_Continue = "Continue";
    public const string Key_NextTime = "NextTime";
    public const string Key_LearnMore = "LearnMore";
    public const string Key_Cancel = "Cancel";
    public const string Key_CheckIt = "CheckIt";
    public const string Key_NotNow = "NotNow";
    public const string Key_Now = "Now";
    public const string Key_PrivacyPolicy = "PrivacyPolicy";
    public const string Key_Vibrate = "Vibrate";
    public const string Key_TrackUsage = "TrackUsage";
    public const string Key_TrackUsageMessage = "TrackUsageMessage";
    public const string Key_Language = "Language";
    public const string Key_Ads = "Ads";
    public const string Key_PrivacyOptions = "PrivacyOptions";
    public const string Key_Login = "Login";
    public const string Key_NotLoggedIn = "NotLoggedIn";
    public const string Key_Logout = "Logout";
    public const string Key_Return = "Return";
    public const string Key_Map = "Map";
    public const string Key_SkipWithArrow = "SkipWithArrow";
    public const string Key_Skip = "Skip";
    public const string Key_Working = "Working";
    public const string Key_Manage = "Manage";
    public const string Key_Staff = "Staff";
    public const string Key_All = "All";
    public const string Key_Warehouse = "Warehouse";
    public const string Key_Quit = "Quit";
    public const string Key_Restart = "Restart";
    public const string Key_Mailbox = "Mailbox";
    public const string Key_MailUs = "MailUs";
    public const string Key_Recovery = "Recovery";
    public const string Key_Other = "Other";
    public const string Key_Home = "Home";
    public const string Key_Resource = "Resource";
    public const string Key_Switch = "Switch";
    public const string Key_Next = "Next";
    public const string Key_InProgress = "InProgress";
    public const string Key_Complete = "Complete";
    public const string Key_EndIn = "EndIn";
    public const string Key_Reset = "Reset";
    public const string Key_Replace = "Replace";
    /// <summary>
    /// The days run from Monday to Sunday, while System.DayOfWeek starts with Sunday as 0, so
    /// position in this list does not match the enum's number. The names do match:
    /// DayOfWeek.Monday.ToString() gives "Monday", which equals this constant.
    /// </summary>
    public const string Key_Monday = "Monday";
    public const string Key_Tuesday = "Tuesday";
    public const string Key_Wednesday = "Wednesday";
    public const string Key_Thursday = "Thursday";
    public const string Key_Friday = "Friday";
    public const string Key_Saturday = "Saturday";
    public const string Key_Sunday = "Sunday";
    public const string Key_UploadLog = "UploadLog";
    public const string Key_UploadLogSuccess = "UploadLogSuccess";
    public const string Key_UploadLogFailed = "UploadLogFailed";
    public const string Key_Pause = "Pause";
    /// <summary>
    /// Seven separate messages for network failures. Nothing in this class maps a status code or an
    /// exception to one of them, so the caller has to choose, and has to decide when the Unknown
    /// message applies.
    /// </summary>
    public const string Key_NetworkErrorUnknown = "NetworkErrorUnknown";
    public const string Key_NetworkErrorClient = "NetworkErrorClient";
    public const string Key_NetworkErrorServer = "NetworkErrorServer";
    public const string Key_NetworkErrorNetwork = "NetworkErrorNetwork";
    public const string Key_NetworkErrorAuthorization = "NetworkErrorAuthorization";
    public const string Key_NetworkErrorNotFound = "NetworkErrorNotFound";
    public const string Key_NetworkErrorBadRequest = "NetworkErrorBadRequest";
    public const string Key_CopyRight = "CopyRight";
    public const string Key_Discord = "Discord";
    public const string Key_InfiniteSymbol = "InfiniteSymbol";
    public const string Key_Max = "Max";
    public const string Key_Auto = "Auto";
    public const string Key_Buff = "Buff";
    public const string Key_Boss = "Boss";
    public const string Key_CurrencySymbols = "CurrencySymbols";

    /// <summary>
    /// The receiver only gives the accessors their place on R.Strings: no body reads it, and the
    /// text comes from L10n.GetStr. C# prefers an instance member to an extension member of the
    /// same name, so adding a matching property to R.StringsImpl would hide the accessor declared
    /// here.
    /// </summary>
    extension(R.StringsImpl strings)
    {
        // Each read calls L10n.GetStr again and nothing is kept in this class. A string already
        // put on a label stays as it was when read, so after a change of language the caller has
        // to read the accessor again. The second argument is true in each accessor, plain or
        // formatted, so no entry is looked up differently from the rest.
        public string Back => L10n.GetStr(Key_Back, true);

        public string NoThanks => L10n.GetStr(Key_NoThanks, true);

        public string TapToClose => L10n.GetStr(Key_TapToClose, true);

        public string Close => L10n.GetStr(Key_Close, true);

        public string Free => L10n.GetStr(Key_Free, true);

        public string Get => L10n.GetStr(Key_Get, true);

        public string Confirm => L10n.GetStr(Key_Confirm, true);

        public string OK => L10n.GetStr(Key_OK, true);

        public string GO => L10n.GetStr(Key_GO, true);

        public string Loading => L10n.GetStr(Key_Loading, true);

        public string Play => L10n.GetStr(Key_Play, true);

        public string Unlock => L10n.GetStr(Key_Unlock, true);

        public string Unknown => L10n.GetStr(Key_Unknown, true);

        public string Update => L10n.GetStr(Key_Update, true);

        public string Upgrade => L10n.GetStr(Key_Upgrade, true);

        public string Yes => L10n.GetStr(Key_Yes, true);

        public string No => L10n.GetStr(Key_No, true);

        public string DoYouWantToQuit => L10n.GetStr(Key_DoYouWantToQuit, true);

        public string ExitGame => L10n.GetStr(Key_ExitGame, true);

        public string Exit => L10n.GetStr(Key_Exit, true);

        // The unit words Second, Minute, Hour and Day take no count, so no plural form can be
        // chosen here; a caller showing an amount gets the same word for 1 and for 5.
        public string Second => L10n.GetStr(Key_Second, true);

        public string Minute => L10n.GetStr(Key_Minute, true);

        public string Hour => L10n.GetStr(Key_Hour, true);

        // Neither this nor People takes a count, so choosing between the two is up to the caller.
        public string Human => L10n.GetStr(Key_Human, true);

        public string People => L10n.GetStr(Key_People, true);

        public string Day => L10n.GetStr(Key_Day, true);

        public string Coin => L10n.GetStr(Key_Coin, true);

        public string Gem => L10n.GetStr(Key_Gem, true);

        public string Claim => L10n.GetStr(Key_Claim, true);

        public string RestoreSuccess => L10n.GetStr(Key_RestoreSuccess, true);

        public string Restore => L10n.GetStr(Key_Restore, true);

        public string New => L10n.GetStr(Key_New, true);

        public string Open => L10n.GetStr(Key_Open, true);

        public string Collect => L10n.GetStr(Key_Collect, true);

        public string Activate => L10n.GetStr(Key_Activate, true);

        public string Leave => L10n.GetStr(Key_Leave, true);

        public string On => L10n.GetStr(Key_On, true);

        public string Off => L10n.GetStr(Key_Off, true);

        public string Use => L10n.GetStr(Key_Use, true);

        public string Vibration => L10n.GetStr(Key_Vibration, true);

        public string Sound => L10n.GetStr(Key_Sound, true);

        public string Music => L10n.GetStr(Key_Music, true);

        public string Shadow => L10n.GetStr(Key_Shadow, true);

        public string Setting => L10n.GetStr(Key_Setting, true);

        public string Purchasing => L10n.GetStr(Key_Purchasing, true);

        public string Increase => L10n.GetStr(Key_Increase, true);

        public string Optimize => L10n.GetStr(Key_Optimize, true);

        public string Evolve => L10n.GetStr(Key_Evolve, true);

        public string IWantIt => L10n.GetStr(Key_IWantIt, true);

        public string Capacity => L10n.GetStr(Key_Capacity, true);

        public string EstimatedValue => L10n.GetStr(Key_EstimatedValue, true);

        public string SpeedUp => L10n.GetStr(Key_SpeedUp, true);

        public string DoubleProfit => L10n.GetStr(Key_DoubleProfit, true);

        // A method rather than a property, because a value has to be filled in. The entry is
        // looked up first and formatted afterwards, so the argument has no influence on which text
        // is found. If the entry were "Profit x{0}", an argument of 2 would give "Profit x2".
        public string DoubleProfitDes(object? arg) => Format(L10n.GetStr(Key_DoubleProfitDes, true), arg);

        public string Shop => L10n.GetStr(Key_Shop, true);

        public string LevelUp => L10n.GetStr(Key_LevelUp, true);

        // The word alone. To show it with a number, LevelX is the better choice, since there the
        // translation decides on which side the number stands; joining this word and a number in
        // code fixes one order for all languages.
        public string Level => L10n.GetStr(Key_Level, true);

        // Numbers are boxed to object, and null is accepted: it is written as nothing. With a text
        // of "Level {0}", 7 gives "Level 7", while null gives "Level " with the space left at the
        // end.
        public string LevelX(object? arg) => Format(L10n.GetStr(Key_LevelX, true), arg);

        // Takes the same path as LevelX but reads its own entry, so the two can differ in wording
        // and in number format. An item written {0:N0}, for example, turns 1500 into 1,500 under
        // en-US.
        public string LevelPointX(object? arg) => Format(L10n.GetStr(Key_LevelPointX, true), arg);

        public string MaxLevel => L10n.GetStr(Key_MaxLevel, true);

        public string Mission => L10n.GetStr(Key_Mission, true);

        public string Reward => L10n.GetStr(Key_Reward, true);

        public string Rarity => L10n.GetStr(Key_Rarity, true);

        public string ActingOn => L10n.GetStr(Key_ActingOn, true);

        public string StorageCapacity => L10n.GetStr(Key_StorageCapacity, true);

        public string Speed => L10n.GetStr(Key_Speed, true);

        public string Attack => L10n.GetStr(Key_Attack, true);

        public string Value => L10n.GetStr(Key_Value, true);

        public string Again => L10n.GetStr(Key_Again, true);

        public string Revive => L10n.GetStr(Key_Revive, true);

        public string Frequency => L10n.GetStr(Key_Frequency, true);

        public string Rare => L10n.GetStr(Key_Rare, true);

        public string Epic => L10n.GetStr(Key_Epic, true);

        // Legendary and Legend are looked up independently, and neither stands in for the other
        // when an entry is absent.
        public string Legendary => L10n.GetStr(Key_Legendary, true);

        public string Legend => L10n.GetStr(Key_Legend, true);

        public string Myth => L10n.GetStr(Key_Myth, true);

        public string Repair => L10n.GetStr(Key_Repair, true);

        public string Sell => L10n.GetStr(Key_Sell, true);

        public string Buy => L10n.GetStr(Key_Buy, true);

        public string Price => L10n.GetStr(Key_Price, true);

        public string Win => L10n.GetStr(Key_Win, true);

        public string ValueDouble => L10n.GetStr(Key_ValueDouble, true);

        public string Accept => L10n.GetStr(Key_Accept, true);

        public string Locked => L10n.GetStr(Key_Locked, true);

        public string Boost => L10n.GetStr(Key_Boost, true);

        public string Rate => L10n.GetStr(Key_Rate, true);

        public string Feedback => L10n.GetStr(Key_Feedback, true);

        // Best called with the version as a string, which is inserted unchanged. A double of 1.10
        // would lose its last zero and follow the culture's decimal sign, giving 1.1 under en-US
        // and 1,1 under de-DE.
        public string VersionX(object? arg) => Format(L10n.GetStr(Key_VersionX, true), arg);

        public string ClaimRewards => L10n.GetStr(Key_ClaimRewards, true);

        public string Machines => L10n.GetStr(Key_Machines, true);

        public string Field => L10n.GetStr(Key_Field, true);

        public string Vehicles => L10n.GetStr(Key_Vehicles, true);

        public string Waiting => L10n.GetStr(Key_Waiting, true);

        public string FreeMoney => L10n.GetStr(Key_FreeMoney, true);

        public string NextArea => L10n.GetStr(Key_NextArea, true);

        public string Double => L10n.GetStr(Key_Double, true);

        // An accessor name has to be a valid C# identifier, which cannot begin with a digit, so an
        // entry called "2x" could not be exposed in this way.
        public string x2 => L10n.GetStr(Key_x2, true);

        public string Hot => L10n.GetStr(Key_Hot, true);

        // The argument is not scaled and no percent sign is added here. With a text of "{0}% off",
        // 30 gives "30% off" but 0.3 gives "0.3% off" under en-US; only an item such as {0:P0}
        // would multiply by 100. The percent sign itself needs no escaping in a format text.
        public string XOff(object? arg) => Format(L10n.GetStr(Key_XOff, true), arg);

        public string Join => L10n.GetStr(Key_Join, true);

        public string GetMore => L10n.GetStr(Key_GetMore, true);

        public string Receive => L10n.GetStr(Key_Receive, true);

        public string Continue => L10n.GetStr(Key_Continue, true);

        public string NextTime => L10n.GetStr(Key_NextTime, true);

        public string LearnMore => L10n.GetStr(Key_LearnMore, true);

        public string Cancel => L10n.GetStr(Key_Cancel, true);

        public string CheckIt => L10n.GetStr(Key_CheckIt, true);

        public string NotNow => L10n.GetStr(Key_NotNow, true);

        public string Now => L10n.GetStr(Key_Now, true);

        public string PrivacyPolicy => L10n.GetStr(Key_PrivacyPolicy, true);

        public string Vibrate => L10n.GetStr(Key_Vibrate, true);

        public string TrackUsage => L10n.GetStr(Key_TrackUsage, true);

        public string TrackUsageMessage => L10n.GetStr(Key_TrackUsageMessage, true);

        // Returns the translated text of this entry as a string; it is not the Language value that
        // LanguageFallbackFont and FontFallbackManager work with.
        public string Language => L10n.GetStr(Key_Language, true);

        public string Ads => L10n.GetStr(Key_Ads, true);

        public string PrivacyOptions => L10n.GetStr(Key_PrivacyOptions, true);

        public string Login => L10n.GetStr(Key_Login, true);

        public string NotLoggedIn => L10n.GetStr(Key_NotLoggedIn, true);

        public string Logout => L10n.GetStr(Key_Logout, true);

        public string Return => L10n.GetStr(Key_Return, true);

        public string Map => L10n.GetStr(Key_Map, true);

        public string SkipWithArrow => L10n.GetStr(Key_SkipWithArrow, true);

        public string Skip => L10n.GetStr(Key_Skip, true);

        public string Working => L10n.GetStr(Key_Working, true);

        public string Manage => L10n.GetStr(Key_Manage, true);

        public string Staff => L10n.GetStr(Key_Staff, true);

        public string All => L10n.GetStr(Key_All, true);

        public string Warehouse => L10n.GetStr(Key_Warehouse, true);

        public string Quit => L10n.GetStr(Key_Quit, true);

        public string Restart => L10n.GetStr(Key_Restart, true);

        public string Mailbox => L10n.GetStr(Key_Mailbox, true);

        public string MailUs => L10n.GetStr(Key_MailUs, true);

        public string Recovery => L10n.GetStr(Key_Recovery, true);

        public string Other => L10n.GetStr(Key_Other, true);

        public string Home => L10n.GetStr(Key_Home, true);

        public string Resource => L10n.GetStr(Key_Resource, true);

        public string Switch => L10n.GetStr(Key_Switch, true);

        public string Next => L10n.GetStr(Key_Next, true);

        public string InProgress => L10n.GetStr(Key_InProgress, true);

        public string Complete => L10n.GetStr(Key_Complete, true);

        // A plain property, so the text comes back as stored. An item such as {0} in the
        // translation would be shown literally, and any value that goes with the text has to be
        // added by the caller.
        public string EndIn => L10n.GetStr(Key_EndIn, true);

        public string Reset => L10n.GetStr(Key_Reset, true);

        public string Replace => L10n.GetStr(Key_Replace, true);

        public string Monday => L10n.GetStr(Key_Monday, true);

        public string Tuesday => L10n.GetStr(Key_Tuesday, true);

        public string Wednesday => L10n.GetStr(Key_Wednesday, true);

        public string Thursday => L10n.GetStr(Key_Thursday, true);

        public string Friday => L10n.GetStr(Key_Friday, true);

        public string Saturday => L10n.GetStr(Key_Saturday, true);

        public string Sunday => L10n.GetStr(Key_Sunday, true);

        public string UploadLog => L10n.GetStr(Key_UploadLog, true);

        // UploadLog, this one and UploadLogFailed only return text; the caller has to know the
        // outcome and pick the accessor for it.
        public string UploadLogSuccess => L10n.GetStr(Key_UploadLogSuccess, true);

        public string UploadLogFailed => L10n.GetStr(Key_UploadLogFailed, true);

        public string Pause => L10n.GetStr(Key_Pause, true);

        public string NetworkErrorUnknown => L10n.GetStr(Key_NetworkErrorUnknown, true);

        public string NetworkErrorClient => L10n.GetStr(Key_NetworkErrorClient, true);

        public string NetworkErrorServer => L10n.GetStr(Key_NetworkErrorServer, true);

        public string NetworkErrorNetwork => L10n.GetStr(Key_NetworkErrorNetwork, true);

        public string NetworkErrorAuthorization => L10n.GetStr(Key_NetworkErrorAuthorization, true);

        public string NetworkErrorNotFound => L10n.GetStr(Key_NetworkErrorNotFound, true);

        public string NetworkErrorBadRequest => L10n.GetStr(Key_NetworkErrorBadRequest, true);

        public string CopyRight => L10n.GetStr(Key_CopyRight, true);

        public string Discord => L10n.GetStr(Key_Discord, true);

        public string InfiniteSymbol => L10n.GetStr(Key_InfiniteSymbol, true);

        public string Max => L10n.GetStr(Key_Max, true);

        public string Auto => L10n.GetStr(Key_Auto, true);

        public string Buff => L10n.GetStr(Key_Buff, true);

        public string Boss => L10n.GetStr(Key_Boss, true);

        // The whole entry comes back as one string, as with the other accessors; if it has to be
        // taken apart, that is the caller's work.
        public string CurrencySymbols => L10n.GetStr(Key_CurrencySymbols, true);
    }

    // a translation with a broken format item must not take its screen down
    private static string Format(string text, object? arg)
    {
        // Only the formatting is guarded. The lookup has already run in the accessor, so an
        // exception from L10n.GetStr does not reach this catch. The text must not be null, because
        // string.Format answers null with ArgumentNullException, which is not a FormatException
        // and goes on to the caller.
        try
        {
            // With one argument, 0 is the only valid index: "{0}/{1}" throws FormatException, and
            // so do an unclosed "{0" and a specifier the value rejects, such as {0:Q} for an int.
            // A text without any item is valid and simply drops the argument; literal braces have
            // to be doubled. Since arg is typed object, an array counts as one value and does not
            // fill several items. Numbers and dates follow the current thread's culture, so 1.5
            // becomes 1,5 under de-DE.
            return string.Format(System.Globalization.CultureInfo.CurrentCulture, text, arg);
        }
        catch (FormatException e)
        {
            // The log holds the translated text and the parser's message but not the key, so the
            // entry has to be found by searching the string tables for that text. It is written on
            // each failing call, so a label that is refreshed often repeats it.
            ZamoLog.Log.E("RStringsExtension: bad format item in \"" + text + "\", " + e.Message);
            // The player then sees the raw text without the value: "Level {1}" called with 7 stays
            // "Level {1}". The caller gets an ordinary string and no sign of the failure, so the
            // log is the place to look.
            return text;
        }
    }
}
