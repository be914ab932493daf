/*
 * Gathers the settings for starting the tracker in a mutable Builder and freezes them into a
 * read-only InitConfig. The user id is required up front, handlers are appended one by one, and
 * the three hooks are optional. Build passes everything to the private constructor, and
 * Tracker.Initialize then reads the properties once to start the handlers and keep the hooks.
 */
using ZamoLog;

namespace ZamoTracker;

public sealed partial class Tracker
{
    /// <summary>What <see cref="Initialize"/> needs: the user id, the handlers in sending order and the hooks.</summary>
    public sealed class InitConfig
    {
        /// <summary>
        /// Private, so a config can only come from the nested Builder, whose null checks on user id
        /// and handlers therefore hold for it.
        /// </summary>
        private InitConfig(string userId, IReadOnlyList<ITrackHandler> trackHandlers, GetRenameEvent? rename,
            GetCloneEvents? clone, GetValueCoefficient? coefficient)
        {
            UserId = userId;
            TrackHandlers = trackHandlers;
            GetRenameEventDelegate = rename;
            GetCloneEventsDelegate = clone;
            GetValueCoefficientDelegate = coefficient;
        }

        public string UserId { get; }

        public IReadOnlyList<ITrackHandler> TrackHandlers { get; }

        public GetRenameEvent? GetRenameEventDelegate { get; }

        public GetCloneEvents? GetCloneEventsDelegate { get; }

        public GetValueCoefficient? GetValueCoefficientDelegate { get; }

        public sealed class Builder
        {
            private readonly string _userId;
            private readonly List<ITrackHandler> _handlers = [];
            private GetRenameEvent? _rename;
            private GetCloneEvents? _clone;
            private GetValueCoefficient? _coefficient;

            public Builder(string userId)
            {
                ArgumentNullException.ThrowIfNull(userId);
                _userId = userId;
            }

            /// <summary>Appends a handler; handlers start and receive events in the order they were added.</summary>
            public Builder AddHandler(ITrackHandler handler)
            {
                ArgumentNullException.ThrowIfNull(handler);
                _handlers.Add(handler);
                return this;
            }

            /// <summary>
            /// As with the other two hook setters, the last call wins and null clears the hook.
            /// </summary>
            public Builder RenameEventCallback(GetRenameEvent? hook)
            {
                _rename = hook;
                return this;
            }

            public Builder CloneEventsCallback(GetCloneEvents? hook)
            {
                _clone = hook;
                return this;
            }

            public Builder ValueCoefficientCallback(GetValueCoefficient? hook)
            {
                _coefficient = hook;
                return this;
            }

            public InitConfig Build()
            {
                // An empty list is only logged: a config is still returned, and a tracker started
                // with it has no handler to deliver to.
                if (_handlers.Count == 0)
                {
                    Log.E("Please add at least one TrackHandler");
                }

                // ToArray takes a snapshot, so handlers added to the builder later do not reach a
                // config already built.
                return new InitConfig(_userId, _handlers.ToArray(), _rename, _clone, _coefficient);
            }
        }
    }
}
