#!/usr/bin/env bash
# Runs every test of the solution. The window tests need a display: they run under Xvfb; the store tests
# need PostgreSQL's programs, the console's browser tests chromium. All are installed here when missing and we may (root with apt-get).
# Then the shipped (native) program plays a first run. Exits with the tests' exit code, or 1 when that fails.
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
# The operators' console is tested in a real browser: Debian's chromium, driven by Playwright.
command -v chromium >/dev/null 2>&1 || missing+=(chromium)
# The shipped program's last link needs a C tool chain.
command -v clang >/dev/null 2>&1 || command -v gcc >/dev/null 2>&1 || missing+=(gcc libc6-dev)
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

display() {
    if command -v xvfb-run >/dev/null 2>&1; then xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; else "$@"; fi
}

# The program as it ships, compiled to native code, plays a new player's first minute: what only that build
# can get wrong (metadata the compiler left out, reflection it cannot follow) fails here.
native_first_run() {
    local work rc linker=()
    work=$(mktemp -d)
    command -v clang >/dev/null 2>&1 || linker=(-p:CppCompilerAndLinker=gcc)
    echo "test.sh: publishing the native program and playing a first run with it"
    if ! dotnet publish src/Desktop -c Release -r "$(dotnet --info | awk '/^ *RID:/ {print $2; exit}')" "${linker[@]}" \
            -v q -nologo -o "$work/game" >"$work/publish.txt" 2>&1; then
        grep -E " error " "$work/publish.txt" | sort -u >&2
        echo "test.sh: the native program did not build" >&2
        rm -rf "$work"; return 1
    fi
    display "$work/game/FortuneMerge" --data-dir "$work/data" --script tests/native/first-run.txt >/dev/null 2>&1
    rc=$?
    if [ $rc -ne 0 ]; then
        grep -E "\[(Error|Warning)\]" "$work/data/log.txt" | head -n 20 >&2
        echo "test.sh: the native program's first run ended with exit code $rc" >&2
    else
        echo "test.sh: the native program played its first run"
    fi
    rm -rf "$work"
    return $rc
}

display dotnet test FortuneMerge.slnx "$@"
rc=$?
# Only on a whole run (no filter or other arguments to dotnet test).
if [ $rc -eq 0 ] && [ $# -eq 0 ]; then native_first_run || rc=1; fi
exit $rc
