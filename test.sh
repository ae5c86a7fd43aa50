#!/usr/bin/env bash
# Runs every test. Installs what the window and server tests need when it is missing and it may.
set -euo pipefail
cd "$(dirname "$0")"

# Window tests need a display: without one, start a virtual screen (Xvfb), installing it when we may.
xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
    if ! command -v Xvfb >/dev/null 2>&1; then
        if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
            echo "test.sh: installing Xvfb and Mesa's software OpenGL for the window tests"
            DEBIAN_FRONTEND=noninteractive apt-get update -qq
            DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb libgl1 libgl1-mesa-dri libxtst6 >/dev/null
        else
            echo "test.sh: no DISPLAY and no Xvfb; the window tests will be skipped." >&2
            echo "test.sh: install it with: sudo apt-get install -y xvfb libgl1 libgl1-mesa-dri libxtst6" >&2
        fi
    fi
    # the end-to-end tests click through the XTest extension
    if command -v Xvfb >/dev/null 2>&1 && ! ldconfig -p | grep -q libXtst.so.6 \
        && [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
        echo "test.sh: installing the XTest library for the end-to-end tests"
        DEBIAN_FRONTEND=noninteractive apt-get update -qq
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq libxtst6 >/dev/null
    fi
    if command -v Xvfb >/dev/null 2>&1; then
        # Xvfb picks a free display number itself and writes it once it listens, so runs side by side do not collide
        display_file=$(mktemp)
        Xvfb -displayfd 3 -screen 0 1280x1600x24 -nolisten tcp 3>"$display_file" >/tmp/test-xvfb-$$.log 2>&1 &
        xvfb_pid=$!
        trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; rm -f "$display_file"' EXIT
        for _ in $(seq 100); do
            grep -q . "$display_file" && break
            kill -0 "$xvfb_pid" 2>/dev/null || break
            sleep 0.1
        done
        display_number=$(head -n 1 "$display_file")
        if [ -z "$display_number" ]; then
            echo "test.sh: Xvfb reported no display (see /tmp/test-xvfb-$$.log)" >&2
        else
            export DISPLAY=":$display_number"
            echo "test.sh: virtual screen on display $DISPLAY"
        fi
    fi
fi

# The content tests download from Debian's nginx, as from a CDN: install it when it is missing and we may.
if ! [ -x /usr/sbin/nginx ] && ! command -v nginx >/dev/null 2>&1; then
    if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
        echo "test.sh: installing nginx for the content download tests"
        DEBIAN_FRONTEND=noninteractive apt-get update -qq
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq nginx >/dev/null
    else
        echo "test.sh: nginx is missing; the nginx download tests will be skipped (sudo apt-get install -y nginx)" >&2
    fi
fi

dotnet build Launcher.slnx -c Release
# One test project at a time: the window tests share one screen, and a window of another project laid over
# theirs would hide pixels they read back and catch clicks they send.
status=0
for project in tests/*/*.Tests.csproj; do
    dotnet test "$project" -c Release --no-build --logger "console;verbosity=minimal" "$@" || status=1
done
exit $status
