using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace DevServer.Game;

/// <summary>
/// Accounts of the game server, kept in memory. The first login of an account name registers its
/// session secret; later logins must give the same one. A login hands out a fresh session token.
/// </summary>
public sealed class Accounts
{
    public sealed class Account
    {
        public required string Name;
        public required int Uid;
        public required byte[] SecretHash;
        /// <summary>The per-account counter of the sample function "counter".</summary>
        public int Counter;
    }

    private readonly ConcurrentDictionary<string, Account> _byName = new(StringComparer.Ordinal);
    private int _nextUid = 10000;

    /// <summary>The account, or null when the secret does not match the registered one.</summary>
    public Account? Login(string name, string secret)
    {
        var hash = SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));
        var account = _byName.GetOrAdd(name, n => new Account { Name = n, Uid = Interlocked.Increment(ref _nextUid), SecretHash = hash });
        return CryptographicOperations.FixedTimeEquals(account.SecretHash, hash) ? account : null;
    }

    public Account? Find(string name) => _byName.TryGetValue(name, out var a) ? a : null;

    public static string NewSessionToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
}
