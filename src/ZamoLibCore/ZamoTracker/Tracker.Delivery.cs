/*
 * Sends one event to the handlers after the optional hooks have had their say. SendAtOnce settles
 * the name, asks for clone names, then passes the clones and finally the event itself to Deliver.
 * Deliver scales the value, converts dates and splits long texts in a copy, then calls the
 * handlers in array order. An exception from a hook or handler is logged and goes no further, so
 * the rest of the delivery continues. Hook and handler fields are read into locals first, so the
 * check and the use see the same object.
 */
using System.Globalization;
using ZamoLog;

namespace ZamoTracker;

public sealed partial class Tracker
{
    // analytics back-ends refuse longer text parameters
    private const int MaxTextLength = 90;

    private void SendAtOnce(string eventName, Dictionary<string, object>? parameters)
    {
        Log.W("==> SendEvent, eventName: " + eventName, false);

        // Must come first, because the clone hook and the delivery work with the new name. A null
        // or empty answer keeps the old one.
        var renamed = CallRenameHook(eventName);
        if (!string.IsNullOrEmpty(renamed))
        {
            Log.W("Rename event, " + eventName + " -> " + renamed, false);
            eventName = renamed;
        }

        // Clones are sent in addition to the event and are not renamed or cloned again. If "buy"
        // is renamed to "purchase" and the hook answers ["purchase_a", ""], the handlers get
        // "purchase_a" and then "purchase".
        var clones = CallCloneHook(eventName, parameters);
        if (clones is not null)
        {
            foreach (var clone in clones)
            {
                if (string.IsNullOrEmpty(clone))
                {
                    continue;
                }

                Log.W("Clone event, " + eventName + ": " + clone, false);
                Deliver(clone, parameters);
            }
        }

        Deliver(eventName, parameters);
    }

    /// <summary>
    /// Sends one event to every handler. The delivery rewrites its own copy of the parameters, so a clone's factor
    /// never scales the event's "value" and the sender's dictionary stays as it was.
    /// </summary>
    private void Deliver(string eventName, Dictionary<string, object>? source)
    {
        // The three steps below edit the dictionary in place, so they need this copy. An event
        // without parameters skips them and is still sent.
        var parameters = Copy(source);
        if (parameters is not null)
        {
            ScaleValue(eventName, parameters);
            ConvertDates(parameters);
            SplitLongTexts(parameters);
        }

        // One read of the field keeps the length test and the loop on the same array. A single
        // handler gets the working copy itself, as nothing here uses it afterwards.
        var handlers = _handlers;
        foreach (var handler in handlers)
        {
            try
            {
                // each handler its own dictionary: a back-end that queues or edits it cannot affect the next one
                handler.SendEvent(eventName, handlers.Length == 1 ? parameters : Copy(parameters));
            }
            catch (Exception e)
            {
                Log.E("Track handler failed to send event, eventName: " + eventName + ", handler: "
                    + HandlerName(handler), e);
            }
        }
    }

    /// <summary>
    /// Multiplies the value by the hook's factor for this name, which for a clone is the clone's
    /// name. A value of 20.0 with factor 0.5 is sent as 10, with "original_value" 20. The test is
    /// on the exact type, so an int passes unscaled.
    /// </summary>
    private void ScaleValue(string eventName, Dictionary<string, object> parameters)
    {
        var hook = _coefficientHook;
        if (hook is null || !parameters.TryGetValue(TrackerEvents.ParameterKey.Value, out var raw)
            || raw is not double oldValue)
        {
            return;
        }

        double coefficient;
        try
        {
            coefficient = hook(eventName);
        }
        catch (Exception e)
        {
            // The event still goes out, with its value unscaled.
            Log.E("Value coefficient hook failed, eventName: " + eventName, e);
            return;
        }

        // NaN or infinity would spoil the value; zero and negative factors are accepted.
        if (!double.IsFinite(coefficient))
        {
            Log.E("Ignoring a value coefficient that is not a finite number, eventName: " + eventName);
            return;
        }

        var newValue = oldValue * coefficient;
        parameters[TrackerEvents.ParameterKey.Value] = newValue;
        parameters["original_value"] = oldValue;
        Log.W(string.Format(CultureInfo.InvariantCulture, "Modify value, eventName: {0}, coefficient: {1}", eventName,
            coefficient) + string.Format(CultureInfo.InvariantCulture, ", {0} -> {1}", oldValue, newValue), false);
    }

    /// <summary>Dates become UTC milliseconds since the Unix epoch, times 1000.</summary>
    private static void ConvertDates(Dictionary<string, object> parameters)
    {
        // Collected first and written back after the loop, so the dictionary is not changed while
        // it is enumerated. The list is created only when a date turns up.
        List<KeyValuePair<string, long>>? converted = null;
        foreach (var (key, value) in parameters)
        {
            // One second after the epoch is 1000 ms and becomes 1000000. Fractions of a
            // millisecond are lost before the multiplication. A DateTime of unspecified kind is
            // taken as local time.
            long? stamp = value switch
            {
                DateTime date => new DateTimeOffset(date.ToUniversalTime()).ToUnixTimeMilliseconds() * 1000,
                DateTimeOffset offset => offset.ToUnixTimeMilliseconds() * 1000,
                _ => null,
            };
            if (stamp is { } number)
            {
                (converted ??= []).Add(new KeyValuePair<string, long>(key, number));
            }
        }

        if (converted is null)
        {
            return;
        }

        foreach (var (key, number) in converted)
        {
            parameters[key] = number;
        }
    }

    /// <summary>A text longer than the limit becomes key_0, key_1, … of at most the limit each.</summary>
    private static void SplitLongTexts(Dictionary<string, object> parameters)
    {
        // Splitting adds keys, which would break a running enumeration, so the long ones are noted
        // first.
        List<string>? longKeys = null;
        foreach (var (key, value) in parameters)
        {
            // Exactly 90 characters stay whole under their own key; 91 become pieces of 90 and 1.
            if (value is string { Length: > MaxTextLength })
            {
                (longKeys ??= []).Add(key);
            }
        }

        if (longKeys is null)
        {
            return;
        }

        foreach (var key in longKeys)
        {
            var text = (string)parameters[key];
            parameters.Remove(key);
            // A text of 200 characters is cut at 0, 90 and 180, giving key_0 and key_1 with 90
            // characters each and key_2 with 20. The original key is already gone, so handlers see
            // only the numbered ones.
            for (int i = 0, start = 0; start < text.Length; i++, start += MaxTextLength)
            {
                var piece = text.Substring(start, Math.Min(MaxTextLength, text.Length - start));
                parameters[string.Format(CultureInfo.InvariantCulture, "{0}_{1}", key, i)] = piece;
            }
        }
    }

    private string? CallRenameHook(string eventName)
    {
        var hook = _renameHook;
        if (hook is null)
        {
            return null;
        }

        try
        {
            return hook(eventName);
        }
        catch (Exception e)
        {
            Log.E("Rename hook failed, eventName: " + eventName, e);
            // SendAtOnce reads null as "keep the name".
            return null;
        }
    }

    private string[]? CallCloneHook(string eventName, Dictionary<string, object>? parameters)
    {
        var hook = _cloneHook;
        if (hook is null)
        {
            return null;
        }

        try
        {
            // the hook only looks; it gets a copy so it cannot change what is sent
            return hook(eventName, Copy(parameters));
        }
        catch (Exception e)
        {
            Log.E("Clone hook failed, eventName: " + eventName, e);
            // Without clones the event itself is still delivered.
            return null;
        }
    }
}
