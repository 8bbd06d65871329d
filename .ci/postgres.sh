# Sourced by .ci/run: starts a PostgreSQL cluster and points the server tests at a fresh role and
# database in it, with a password made for this run.
ci_postgres() {
    install_missing postgresql
    local version cluster port password
    if [[ -z "$(pg_lsclusters -h)" ]]; then
        version=$(ls /usr/lib/postgresql | sort -V | tail -n 1)
        pg_createcluster "$version" main
    fi
    read -r version cluster port _ < <(pg_lsclusters -h | head -n 1)
    if ! pg_lsclusters -h | head -n 1 | grep -q online; then
        pg_ctlcluster "$version" "$cluster" start
    fi
    password=$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')
    runuser -u postgres -- psql -q -p "$port" -v ON_ERROR_STOP=1 -v password="$password" <<'SQL'
SELECT format('CREATE ROLE powderrun_test LOGIN PASSWORD %L', :'password')
    WHERE NOT EXISTS (SELECT FROM pg_roles WHERE rolname = 'powderrun_test') \gexec
ALTER ROLE powderrun_test LOGIN PASSWORD :'password';
SELECT 'CREATE DATABASE powderrun_test OWNER powderrun_test'
    WHERE NOT EXISTS (SELECT FROM pg_database WHERE datname = 'powderrun_test') \gexec
SQL
    export POWDERRUN_TEST_PG="Host=127.0.0.1;Port=$port;Username=powderrun_test;Password=$password;Database=powderrun_test"
    export POWDERRUN_REQUIRE_PG=1
    echo "ci: PostgreSQL $version/$cluster on port $port for the server tests"
}
ci_postgres
