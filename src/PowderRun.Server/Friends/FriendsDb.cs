/*
 * Maps the friends network's classes to tables with Entity Framework Core. OnModelCreating
 * describes tables, keys and indexes, and FriendsDatabase.PrepareAsync turns that model into a
 * create script whose statements skip what already exists. A changed column, length or key here
 * therefore does not alter a table that is already in a database.
 */
using Microsoft.AspNetCore.DataProtection.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore;

namespace PowderRun.Server.Friends;

/// <summary>
/// The friends network's tables, in the same database as the game's: accounts, friendships, requests,
/// posts, the sign-in server's own tables and keys, and ASP.NET Core's data-protection keys.
/// </summary>
public sealed class FriendsDb(DbContextOptions<FriendsDb> options) : DbContext(options), IDataProtectionKeyContext
{
    public DbSet<Account> Accounts => Set<Account>();

    public DbSet<Friendship> Friendships => Set<Friendship>();

    public DbSet<FriendRequest> FriendRequests => Set<FriendRequest>();

    public DbSet<Invite> Invites => Set<Invite>();

    public DbSet<AppRequest> AppRequests => Set<AppRequest>();

    public DbSet<AppRequestRecipient> AppRequestRecipients => Set<AppRequestRecipient>();

    public DbSet<Post> Posts => Set<Post>();

    public DbSet<AppScore> AppScores => Set<AppScore>();

    public DbSet<Notice> Notices => Set<Notice>();

    public DbSet<ServerKey> ServerKeys => Set<ServerKey>();

    public DbSet<WebSession> WebSessions => Set<WebSession>();

    /// <summary>
    /// IDataProtectionKeyContext asks for this set; PersistKeysToDbContext in FriendsNetwork keeps
    /// the keys for cookies and antiforgery tokens in it.
    /// </summary>
    public DbSet<DataProtectionKey> DataProtectionKeys => Set<DataProtectionKey>();

    protected override void OnModelCreating(ModelBuilder model)
    {
        model.UseOpenIddict();
        model.Entity<Account>(account =>
        {
            account.ToTable("accounts");
            // The database makes no id for an account, so the code that adds one must set it
            // first.
            account.Property(a => a.Id).ValueGeneratedNever();
            account.Property(a => a.UserName).HasMaxLength(AccountRules.MaxUserName);
            account.Property(a => a.NormalizedUserName).HasMaxLength(AccountRules.MaxUserName);
            account.Property(a => a.FirstName).HasMaxLength(AccountRules.MaxFirstName);
            // Uniqueness rests on the normalized name, so of two simultaneous sign-ups with the
            // same one, the second save fails.
            account.HasIndex(a => a.NormalizedUserName).IsUnique();
            // IdText has no column, so database queries must filter on Id.
            account.Ignore(a => a.IdText);
        });
        model.Entity<Friendship>(friendship =>
        {
            friendship.ToTable("friendships");
            friendship.HasKey(f => new { f.PlayerId, f.FriendId });
        });
        model.Entity<FriendRequest>(request =>
        {
            request.ToTable("friend_requests");
            // Serves the search for requests waiting for one player; the index below serves a
            // search by pair. Neither is unique, so the database itself accepts a repeated
            // request.
            request.HasIndex(r => new { r.ToId, r.Accepted });
            request.HasIndex(r => new { r.FromId, r.ToId });
        });
        model.Entity<Invite>().ToTable("invites");
        model.Entity<AppRequest>().ToTable("app_requests");
        model.Entity<AppRequestRecipient>(recipient =>
        {
            recipient.ToTable("app_request_recipients");
            recipient.HasKey(r => new { r.AppRequestId, r.ToId });
            // The key begins with AppRequestId and does not help a search by receiver alone, hence
            // this index.
            recipient.HasIndex(r => r.ToId);
        });
        model.Entity<Post>(post =>
        {
            post.ToTable("posts");
            post.HasIndex(p => p.OwnerId);
        });
        model.Entity<Notice>(notice =>
        {
            notice.ToTable("notices");
            notice.HasIndex(n => n.ToId);
        });
        model.Entity<AppScore>(score =>
        {
            score.ToTable("app_scores");
            // One row a player: POST /me/scores updates the row it finds and adds one only when
            // there is none.
            score.HasKey(s => s.PlayerId);
            score.Property(s => s.PlayerId).ValueGeneratedNever();
        });
        model.Entity<WebSession>(session =>
        {
            session.ToTable("web_sessions");
            session.HasKey(s => s.Key);
            // PostgreSQL refuses longer text, while SQLite does not enforce these lengths.
            session.Property(s => s.Key).HasMaxLength(64);
            session.Property(s => s.Browser).HasMaxLength(200);
            session.HasIndex(s => s.AccountId);
        });
        model.Entity<ServerKey>(key =>
        {
            key.ToTable("server_keys");
            key.HasKey(k => k.Name);
        });
    }
}
