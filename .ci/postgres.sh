# Sourced by .ci/run: starts a PostgreSQL cluster and points the server tests at a database in it.
# The tests connect over the cluster's local socket as a role named after the user running them, so
# the server's peer check stands in for a password and no secret is made or kept.
ci_postgres() {
    install_missing postgresql
    local version cluster port user
    if [[ -z "$(pg_lsclusters -h)" ]]; then
        version=$(ls /usr/lib/postgresql | sort -V | tail -n 1)
        pg_createcluster "$version" main
    fi
    read -r version cluster port _ < <(pg_lsclusters -h | head -n 1)
    # each test server keeps a pool of its own, and the tests run side by side: the default of 100
    # connections runs out
    if ! grep -qs '^max_connections = 400' "/etc/postgresql/$version/$cluster/conf.d/powderrun-tests.conf"; then
        echo 'max_connections = 400' > "/etc/postgresql/$version/$cluster/conf.d/powderrun-tests.conf"
        if pg_lsclusters -h | head -n 1 | grep -q online; then
            pg_ctlcluster "$version" "$cluster" restart
        fi
    fi
    if ! pg_lsclusters -h | head -n 1 | grep -q online; then
        pg_ctlcluster "$version" "$cluster" start
    fi
    user=$(id -un)
    runuser -u postgres -- psql -q -p "$port" -v ON_ERROR_STOP=1 -v user="$user" <<'SQL'
SELECT format('CREATE ROLE %I LOGIN', :'user')
    WHERE NOT EXISTS (SELECT FROM pg_roles WHERE rolname = :'user') \gexec
SELECT format('CREATE DATABASE powderrun_test OWNER %I', :'user')
    WHERE NOT EXISTS (SELECT FROM pg_database WHERE datname = 'powderrun_test') \gexec
SELECT format('ALTER DATABASE powderrun_test OWNER TO %I', :'user') \gexec
SQL
    export POWDERRUN_TEST_PG="Host=/var/run/postgresql;Port=$port;Username=$user;Database=powderrun_test"
    export POWDERRUN_REQUIRE_PG=1
    echo "ci: PostgreSQL $version/$cluster on port $port for the server tests"
}
ci_postgres
