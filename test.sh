#!/usr/bin/env bash
# Runs every test of the solution. The window tests need a display: they run under Xvfb; the store tests
# need PostgreSQL's programs. Both are installed here when missing and we may (root with apt-get).
# Exits with the tests' exit code.
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"

if ! command -v dotnet >/dev/null 2>&1; then
    echo "test.sh: the .NET 10 SDK is needed (no 'dotnet' on PATH); see README.md." >&2
    exit 1
fi

# The store tests start a PostgreSQL of their own (initdb and pg_ctl, on PATH or in the versioned folder
# of the Debian package, /usr/lib/postgresql/VERSION/bin).
have_postgres() {
    command -v initdb >/dev/null 2>&1 && return 0
    compgen -G "/usr/lib/postgresql/*/bin/initdb" >/dev/null
}

missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb xauth libgl1-mesa-dri)
have_postgres || missing+=(postgresql)
if [ ${#missing[@]} -gt 0 ]; then
    if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
        echo "test.sh: installing ${missing[*]} for the window and store tests"
        export DEBIAN_FRONTEND=noninteractive
        if ! { apt-get update -qq && apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null; }; then
            echo "test.sh: could not install ${missing[*]}" >&2
        fi
    else
        echo "test.sh: ${missing[*]} missing and cannot be installed here (needs root and apt-get)." >&2
        echo "test.sh: without xvfb the window test fails on CI, without postgresql the store tests do." >&2
    fi
fi

# The runner's own summary is the last thing printed; its exit code is ours.
if command -v xvfb-run >/dev/null 2>&1; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test FortuneMerge.slnx "$@"
fi
exec dotnet test FortuneMerge.slnx "$@"
