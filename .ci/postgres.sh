# Sourced by .ci/run: a throwaway PostgreSQL cluster in a temporary folder for the server tests,
# reached through a Unix socket there (no port to collide with), stopped and removed when the run
# exits. The tests find it through RIDER_RUMBLE_TEST_POSTGRES.
pg_bindir() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }
if [ -z "$(pg_bindir)" ]; then
  export DEBIAN_FRONTEND=noninteractive
  (apt-get update -qq && apt-get install -y -qq --no-install-recommends postgresql) >/dev/null
fi
rr_pg_bin="$(pg_bindir)"
rr_pg_dir="$(mktemp -d /tmp/rr-postgres.XXXXXX)"
# initdb and postgres refuse to run as root: as root the cluster belongs to the package's postgres user.
if [ "$(id -u)" = 0 ]; then
  chown postgres: "$rr_pg_dir"
  rr_pg_as=(runuser -u postgres --)
else
  rr_pg_as=()
fi
"${rr_pg_as[@]}" "$rr_pg_bin/initdb" -D "$rr_pg_dir/data" -U rr -A trust --no-sync >/dev/null
"${rr_pg_as[@]}" "$rr_pg_bin/pg_ctl" -D "$rr_pg_dir/data" -l "$rr_pg_dir/log" -w \
  -o "-c listen_addresses='' -k $rr_pg_dir -c fsync=off -c synchronous_commit=off -c max_connections=200" start >/dev/null
rr_pg_stop() {
  "${rr_pg_as[@]}" "$rr_pg_bin/pg_ctl" -D "$rr_pg_dir/data" -m immediate stop >/dev/null 2>&1 || true
  rm -rf "$rr_pg_dir"
}
trap rr_pg_stop EXIT
export RIDER_RUMBLE_TEST_POSTGRES="Host=$rr_pg_dir;Username=rr;Database=postgres"
