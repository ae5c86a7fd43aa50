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
        Xvfb :99 -screen 0 1280x1600x24 -nolisten tcp >/tmp/test-xvfb.log 2>&1 &
        xvfb_pid=$!
        trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true' EXIT
        export DISPLAY=:99
        for _ in $(seq 50); do
            [ -e /tmp/.X11-unix/X99 ] && break
            sleep 0.1
        done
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
