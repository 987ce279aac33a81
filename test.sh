#!/usr/bin/env bash
# Runs every test of the solution. Window tests need a display: the one in $DISPLAY (their collections then
# take turns on it), else five private Xvfb servers when Xvfb is installed, one for each collection of window
# tests, named in $LOTTO645_TEST_DISPLAYS; without either they are reported as skipped. The service's PostgreSQL tests
# need a server: the one in $LOTTO645_TEST_PG, else a private one from Debian's postgresql package
# (stopped at the end); without its binaries they are reported as skipped.
set -euo pipefail
cd "$(dirname "$0")"
results="${TEST_RESULTS_DIR:-$PWD/test-results}"
rm -rf "$results"
mkdir -p "$results"

xvfb_pids=()
pg_dir=""
pg_ctl=""
as_owner=()
cleanup() {
  for pid in "${xvfb_pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  if [ -n "$pg_dir" ]; then
    "${as_owner[@]}" "$pg_ctl" -D "$pg_dir/data" -m immediate -w stop >/dev/null 2>&1 || true
    rm -rf "$pg_dir"
  fi
}
trap cleanup EXIT

# A private PostgreSQL on a free loopback port: initdb in a temporary folder, run as "nobody" when
# we are root (the server refuses root). No fsync: nothing of it outlives the run.
pg_bin=""
for d in /usr/lib/postgresql/*/bin; do [ -x "$d/initdb" ] && pg_bin="$d"; done
if [ -z "${LOTTO645_TEST_PG:-}" ] && [ -n "$pg_bin" ]; then
  pg_dir=$(mktemp -d "${TMPDIR:-/tmp}/lotto645-pg.XXXXXX")
  pg_ctl="$pg_bin/pg_ctl"
  if [ "$(id -u)" = 0 ]; then
    chown nobody: "$pg_dir"
    as_owner=(runuser -u nobody --)
  fi
  pg_port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
  (cd / && "${as_owner[@]}" "$pg_bin/initdb" -D "$pg_dir/data" -U lotto645 --auth=trust -E UTF8 --no-locale --no-sync >"$pg_dir/initdb.log" 2>&1)
  (cd / && "${as_owner[@]}" "$pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 60 \
    -o "-c listen_addresses=127.0.0.1 -p $pg_port -k $pg_dir -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=400" \
    start >/dev/null)
  export LOTTO645_TEST_PG="Host=127.0.0.1;Port=$pg_port;Username=lotto645;Database=postgres"
  echo "PostgreSQL for the tests: $("$pg_bin/postgres" --version), port $pg_port"
elif [ -z "${LOTTO645_TEST_PG:-}" ]; then
  echo "No PostgreSQL binaries (Debian package postgresql): the service's PostgreSQL tests are skipped"
fi

if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  displays=()
  for n in $(seq 90 130); do
    [ "${#displays[@]}" -ge 5 ] && break
    # A server killed outright leaves its lock and socket behind: a lock whose process is gone, or a socket with
    # no lock, is cleared, so such leftovers never use the numbers up.
    if [ -e "/tmp/.X$n-lock" ] && [ ! -d "/proc/$(tr -dc '0-9' < "/tmp/.X$n-lock" 2>/dev/null)" ]; then
      rm -f "/tmp/.X$n-lock" "/tmp/.X11-unix/X$n" 2>/dev/null || true
    fi
    [ ! -e "/tmp/.X$n-lock" ] && [ -e "/tmp/.X11-unix/X$n" ] && { rm -f "/tmp/.X11-unix/X$n" 2>/dev/null || true; }
    if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then
      Xvfb ":$n" -screen 0 1600x2200x24 -nolisten tcp >/dev/null 2>&1 &
      xvfb_pids+=($!)
      displays+=(":$n")
    fi
  done
  # Each server is waited for; one that did not come up (another run took its number first) is left out.
  ready=()
  for i in "${!displays[@]}"; do
    n="${displays[$i]#:}"
    for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
    if [ -e "/tmp/.X11-unix/X$n" ] && kill -0 "${xvfb_pids[$i]}" 2>/dev/null; then ready+=("${displays[$i]}"); fi
  done
  if [ "${#ready[@]}" -gt 0 ]; then
    export DISPLAY="${ready[0]}"
    export LOTTO645_TEST_DISPLAYS="${ready[*]}"
    echo "Displays for the window tests: ${ready[*]}"
  fi
fi
export LIBGL_ALWAYS_SOFTWARE=1
# Nothing a test starts reaches a host off this machine.
export LOTTO645_NETWORK=loopback

dotnet build Lotto645.sln -c Release -nologo -v q
status=0
dotnet test Lotto645.sln -c Release --no-build -nologo \
  --logger "trx" --results-directory "$results" "$@" || status=$?

# One plain summary line from the real results.
python3 - "$results" <<'PY' || true
import sys, glob, xml.etree.ElementTree as ET
passed = failed = skipped = 0
for f in glob.glob(sys.argv[1] + "/**/*.trx", recursive=True):
    c = ET.parse(f).getroot().find(".//{*}ResultSummary/{*}Counters")
    if c is None: continue
    passed += int(c.get("passed", 0)); failed += int(c.get("failed", 0)) + int(c.get("error", 0)) + int(c.get("timeout", 0)) + int(c.get("aborted", 0))
    skipped += int(c.get("notExecuted", 0))
print(f"{passed} passed, {failed} failed, {skipped} skipped")
PY
exit $status
