/*
 * Keeps the account server's state in one SQLite file, over a single connection opened in the
 * constructor and closed by Dispose. Public methods do their database work under one lock, so a
 * read and the write that depends on it run as a unit among the callers of this object. Execute,
 * Scalar and Command take no lock themselves and rely on the caller to hold it. Times are stored
 * as UTC ticks, which lets SQL compare expiries as plain integers. A login creates or finds a
 * user, a session then stands for that user, and cancelling ends both the bindings and the
 * sessions.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace AccountServer;

/// <summary>
/// Users, platform bindings, sessions, stored objects and the server's signing key, in one SQLite file. Every
/// statement takes its values as parameters; sessions are kept as hashes, so the file holds no usable token.
/// </summary>
public sealed class AccountDatabase : IDisposable
{
    /// <summary>
    /// Guards _connection and the multi-statement sequences built on it. A new public method must
    /// take it before it calls Execute, Scalar or Command.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly SqliteConnection _connection;

    public AccountDatabase(string folder)
    {
        // SQLite creates a missing file but not a missing folder, so the folder has to exist
        // before Open.
        Directory.CreateDirectory(folder);
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, "accounts.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
        }.ToString());
        _connection.Open();
        // Runs on each start, and IF NOT EXISTS leaves existing tables and their rows alone; a
        // changed column list here therefore does not reach a database that already has the table.
        // The key (platform, openid) gives a platform account at most one user, and LoginUser and
        // Bind build on that.
        Execute("""
            PRAGMA journal_mode=WAL;
            CREATE TABLE IF NOT EXISTS settings (name TEXT PRIMARY KEY, value BLOB NOT NULL);
            CREATE TABLE IF NOT EXISTS users (
                user_id INTEGER PRIMARY KEY AUTOINCREMENT, nickname TEXT NOT NULL, avatar TEXT NOT NULL,
                is_guest INTEGER NOT NULL, is_canceled INTEGER NOT NULL, last_login_ticks INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS oauth (
                user_id INTEGER NOT NULL, platform TEXT NOT NULL, openid TEXT NOT NULL, bound_order INTEGER NOT NULL,
                PRIMARY KEY (platform, openid));
            CREATE TABLE IF NOT EXISTS sessions (token_hash TEXT PRIMARY KEY, user_id INTEGER NOT NULL, expires_ticks INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS seen_proofs (proof_id TEXT PRIMARY KEY, expires_ticks INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS objects (
                bucket TEXT NOT NULL, path TEXT NOT NULL, data BLOB NOT NULL, md5 TEXT NOT NULL, updated_ticks INTEGER NOT NULL,
                PRIMARY KEY (bucket, path));
            """);
    }

    public void Dispose()
    {
        // Taking the lock lets a call already in progress finish before the connection goes away.
        lock (_gate)
        {
            _connection.Dispose();
        }
    }

    /// <summary>The key that signs issued tokens: made on the first start, kept with the data.</summary>
    public byte[] SigningKey()
    {
        lock (_gate)
        {
            // No row gives null, which fails the type test and leads to the creation below.
            // Reading and inserting under one lock keeps two first callers from making different
            // keys.
            if (Scalar("SELECT value FROM settings WHERE name = 'signing_key'") is byte[] key)
            {
                return key;
            }

            key = RandomNumberGenerator.GetBytes(32);
            Execute("INSERT INTO settings (name, value) VALUES ('signing_key', $v)", ("$v", key));
            return key;
        }
    }

    /// <summary>The user bound to the platform account, made on the first login; its login time is stamped.</summary>
    public long LoginUser(string platform, string openId, string? nickname, string? avatar)
    {
        lock (_gate)
        {
            // SQLite integers arrive as long, so the type test below tells a bound account from
            // null, which means no binding.
            var found = Scalar("SELECT user_id FROM oauth WHERE platform = $p AND openid = $o", ("$p", platform), ("$o", openId));
            long userId;
            if (found is long id)
            {
                userId = id;
            }
            else
            {
                // Nickname and avatar count only when the user is created; later logins ignore
                // them. A name that Clean rejects becomes "Player" instead of failing the login,
                // whereas Update refuses such a name.
                Execute("INSERT INTO users (nickname, avatar, is_guest, is_canceled, last_login_ticks) VALUES ($n, $a, 0, 0, 0)",
                    ("$n", Clean(nickname, 24) ?? "Player"), ("$a", Clean(avatar, 512) ?? string.Empty));
                // Must come before the oauth insert, which would replace the connection's last row
                // id with its own.
                userId = (long)Scalar("SELECT last_insert_rowid()")!;
                Execute("INSERT INTO oauth (user_id, platform, openid, bound_order) VALUES ($u, $p, $o, 0)",
                    ("$u", userId), ("$p", platform), ("$o", openId));
            }

            // Serves new and returning users alike; a new row holds 0 until this statement.
            Execute("UPDATE users SET last_login_ticks = $t WHERE user_id = $u", ("$t", DateTime.UtcNow.Ticks), ("$u", userId));
            return userId;
        }
    }

    /// <summary>
    /// Records a login proof until it expires; false when it was seen before, so one proof opens one request.
    /// Proofs past their lifetime are forgotten here: the verifier refuses them anyway.
    /// </summary>
    public bool FirstUseOfProof(string proofId, DateTimeOffset expires)
    {
        lock (_gate)
        {
            Execute("DELETE FROM seen_proofs WHERE expires_ticks < $now", ("$now", DateTime.UtcNow.Ticks));
            // The primary key decides: the first insert of an id changes one row and gives true, a
            // repeat is ignored, changes none and gives false. Checking and recording are thus one
            // statement.
            using var insert = Command("INSERT OR IGNORE INTO seen_proofs (proof_id, expires_ticks) VALUES ($p, $e)",
                ("$p", proofId), ("$e", expires.UtcTicks));
            return insert.ExecuteNonQuery() == 1;
        }
    }

    /// <summary>
    /// The caller gets the one readable copy of the token, as the table receives only its hash. The
    /// expiry is fixed here, and SessionUser does not extend it.
    /// </summary>
    public string NewSession(long userId, TimeSpan lifetime)
    {
        var token = Base64Url.Encode(RandomNumberGenerator.GetBytes(32));
        lock (_gate)
        {
            Execute("INSERT INTO sessions (token_hash, user_id, expires_ticks) VALUES ($h, $u, $e)", ("$h", Hash(token)),
                ("$u", userId), ("$e", (DateTime.UtcNow + lifetime).Ticks));
        }

        return token;
    }

    /// <summary>
    /// Gives null for a missing, unknown or expired token and for a cancelled user, without telling
    /// the cases apart.
    /// </summary>
    public long? SessionUser(string? token)
    {
        // Refuses oversized input before hashing it. Issued tokens are 32 encoded bytes, far below
        // 256 characters.
        if (string.IsNullOrEmpty(token) || token.Length > 256)
        {
            return null;
        }

        lock (_gate)
        {
            // The join drops a session whose user row is missing, and the strict comparison ends a
            // session at the very tick of its expiry. The final cast keeps "no row" as null.
            return Scalar("""
                SELECT s.user_id FROM sessions s JOIN users u ON u.user_id = s.user_id
                WHERE s.token_hash = $h AND s.expires_ticks > $now AND u.is_canceled = 0
                """, ("$h", Hash(token)), ("$now", DateTime.UtcNow.Ticks)) as long?;
        }
    }

    /// <summary>
    /// Builds the user object that the handlers return; an unknown id gives an empty object, not
    /// null.
    /// </summary>
    public JsonObject UserJson(long userId)
    {
        lock (_gate)
        {
            using var command = Command("SELECT nickname, avatar, is_guest, is_canceled, last_login_ticks FROM users WHERE user_id = $u",
                ("$u", userId));
            using var reader = command.ExecuteReader();
            if (!reader.Read())
            {
                return new JsonObject();
            }

            // The id goes out as text, while last_login_time is a number in .NET ticks of 100
            // nanoseconds.
            var user = new JsonObject
            {
                ["user_id"] = userId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["nickname"] = reader.GetString(0),
                ["avatar"] = reader.GetString(1),
                ["is_guest"] = reader.GetInt64(2) != 0,
                ["is_canceled"] = reader.GetInt64(3) != 0,
                ["last_login_time"] = reader.GetInt64(4),
            };
            // The columns needed are already copied into the object, so this reader can close
            // before the second query starts.
            reader.Close();
            var list = new JsonArray();
            // Lists the accounts in the order they were bound, with the platform name settling
            // ties.
            using var oauth = Command("SELECT platform, openid FROM oauth WHERE user_id = $u ORDER BY bound_order, platform", ("$u", userId));
            using var rows = oauth.ExecuteReader();
            while (rows.Read())
            {
                list.Add(new JsonObject { ["platform"] = rows.GetString(0), ["openid"] = rows.GetString(1) });
            }

            user["oauth_list"] = list;
            return user;
        }
    }

    /// <summary>False when the name breaks the rules (1 to 24 characters, no control characters).</summary>
    public bool Update(long userId, string? nickname, string? avatar, bool? isGuest)
    {
        lock (_gate)
        {
            // A null argument means "leave as it is", for each of the three values.
            if (nickname is not null)
            {
                // The name must equal its cleaned form, so " Ann " is refused instead of being
                // stored as "Ann". The test precedes the writes, so a refused name leaves avatar
                // and guest flag unchanged too.
                if (Clean(nickname, 24) is not { } clean || clean != nickname)
                {
                    return false;
                }

                Execute("UPDATE users SET nickname = $n WHERE user_id = $u", ("$n", clean), ("$u", userId));
            }

            if (avatar is not null)
            {
                // Unlike the nickname, an avatar that Clean rejects does not fail the call: it is
                // stored as an empty string, which also lets a client clear it.
                Execute("UPDATE users SET avatar = $a WHERE user_id = $u", ("$a", Clean(avatar, 512) ?? string.Empty), ("$u", userId));
            }

            if (isGuest is { } guest)
            {
                Execute("UPDATE users SET is_guest = $g WHERE user_id = $u", ("$g", guest ? 1 : 0), ("$u", userId));
            }

            return true;
        }
    }

    /// <summary>Binds the platform account; false when it belongs to another user.</summary>
    public bool Bind(long userId, string platform, string openId)
    {
        lock (_gate)
        {
            var owner = Scalar("SELECT user_id FROM oauth WHERE platform = $p AND openid = $o", ("$p", platform), ("$o", openId));
            // Binding an account the user already holds succeeds without a write and keeps its
            // place in the order.
            if (owner is long other)
            {
                return other == userId;
            }

            // The count serves as the next position: the login row has 0, the first bound account
            // gets 1, the next 2. This holds because bindings are deleted only all together, in
            // Cancel.
            var order = (long)(Scalar("SELECT COUNT(*) FROM oauth WHERE user_id = $u", ("$u", userId)) ?? 0L);
            Execute("INSERT INTO oauth (user_id, platform, openid, bound_order) VALUES ($u, $p, $o, $b)", ("$u", userId),
                ("$p", platform), ("$o", openId), ("$b", order));
            return true;
        }
    }

    /// <summary>Marks the user cancelled, releases its platform accounts and ends its sessions.</summary>
    public void Cancel(long userId)
    {
        lock (_gate)
        {
            // The row stays, so UserJson can still describe the user after cancelling.
            Execute("UPDATE users SET is_canceled = 1 WHERE user_id = $u", ("$u", userId));
            // Frees the platform accounts: the next LoginUser with one of them finds no binding
            // and creates a new user with a new id.
            Execute("DELETE FROM oauth WHERE user_id = $u", ("$u", userId));
            Execute("DELETE FROM sessions WHERE user_id = $u", ("$u", userId));
        }
    }

    public (string Name, long Size, string Md5, DateTime Updated) PutObject(string bucket, string path, byte[] data)
    {
        // Hashed before the lock is taken, so a large object does not hold up other callers
        // meanwhile.
        var md5 = Convert.ToBase64String(MD5.HashData(data));
        lock (_gate)
        {
            // times only move forward, so two writes within one tick still read as different copies
            var previous = Scalar("SELECT updated_ticks FROM objects WHERE bucket = $b AND path = $p", ("$b", bucket), ("$p", path))
                as long? ?? 0;
            // If the stored time is 1000 and the clock reads 990, the new time is 1001. A new
            // object has previous = 0 and takes the clock's time.
            var ticks = Math.Max(DateTime.UtcNow.Ticks, previous + 1);
            Execute("""
                INSERT INTO objects (bucket, path, data, md5, updated_ticks) VALUES ($b, $p, $d, $m, $t)
                ON CONFLICT (bucket, path) DO UPDATE SET data = excluded.data, md5 = excluded.md5, updated_ticks = excluded.updated_ticks
                """, ("$b", bucket), ("$p", path), ("$d", data), ("$m", md5), ("$t", ticks));
            // Returns the very tick that was stored, so the answer to a write and a later read
            // show the same time.
            return (path, data.LongLength, md5, new DateTime(ticks, DateTimeKind.Utc));
        }
    }

    /// <summary>
    /// Null means that no object has this bucket and path; an empty object comes back as a result
    /// with zero bytes.
    /// </summary>
    public (byte[] Data, string Md5, DateTime Updated)? GetObject(string bucket, string path)
    {
        lock (_gate)
        {
            using var command = Command("SELECT data, md5, updated_ticks FROM objects WHERE bucket = $b AND path = $p",
                ("$b", bucket), ("$p", path));
            using var reader = command.ExecuteReader();
            return reader.Read()
                ? ((byte[])reader.GetValue(0), reader.GetString(1), new DateTime(reader.GetInt64(2), DateTimeKind.Utc))
                : null;
        }
    }

    /// <summary>
    /// Returns the trimmed text, or null when nothing is left, it exceeds max or it holds a control
    /// character. With max 24, " Ann " gives "Ann", while 25 letters or a name with a line break
    /// inside give null. Length is measured after trimming, in UTF-16 units.
    /// </summary>
    private static string? Clean(string? text, int max)
    {
        if (text is null)
        {
            return null;
        }

        var trimmed = text.Trim();
        return trimmed.Length is 0 || trimmed.Length > max || trimmed.Any(char.IsControl) ? null : trimmed;
    }

    /// <summary>
    /// NewSession and SessionUser must hash alike, since a session is found by equality of this
    /// text. A changed hash or encoding would make the stored sessions unreachable.
    /// </summary>
    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// The caller disposes the command, and names in values must match the $ placeholders in the
    /// SQL.
    /// </summary>
    private SqliteCommand Command(string sql, params (string Name, object Value)[] values)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in values)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }

    private void Execute(string sql, params (string Name, object Value)[] values)
    {
        using var command = Command(sql, values);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column of the first row, and folds both "no row" and SQL NULL into null so
    /// that callers can test the type alone.
    /// </summary>
    private object? Scalar(string sql, params (string Name, object Value)[] values)
    {
        using var command = Command(sql, values);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }
}
